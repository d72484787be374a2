/*
 * Declares an empty class in the ad namespace, without state or behaviour.
 */
namespace NoxAdSdk;

internal class DataPrefs
{
}
