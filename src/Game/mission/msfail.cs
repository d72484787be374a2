using Platform.Core;

namespace Game.Mission;

#pragma warning disable CS8981 // the lower-case name is the one the scenes bind to
/// <summary>Fails the level when the scene calls <see cref="msfails"/>.</summary>
internal sealed class msfail : Behaviour
{
    internal int FailRequests { get; private set; }

    public void msfails()
    {
        FailRequests++;
        LevelResult.Fail(Engine);
    }
}
