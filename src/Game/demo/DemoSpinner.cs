using System.Numerics;
using Game.Scenes.Prefabs;
using Game.Scenes;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Demo;

/// <summary>Turns its entity about the world's vertical axis.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 30f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f, Space.World);
}
