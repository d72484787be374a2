/*
 * Chooses the branch InputController reads from; unlisted values act as InputManager.
 */
namespace Game.Flight;

internal enum InputSource
{
    InputManager = 0,
    Reflected = 1,
    Manual = 2,
}
