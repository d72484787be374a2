namespace NoxAdSdk;

public class DataPrefs
{
}
