/*
 * Lists an engine's three states; a default value is Off.
 */
namespace Game.Flight;

internal enum EngineState
{
    Off = 0,
    Starting = 1,
    Running = 2,
}
