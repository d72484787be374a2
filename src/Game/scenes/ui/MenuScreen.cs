using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.UI;

/// <summary>Pieces every menu scene has: the tagged main camera, the screen's audio source and click clip.</summary>
internal static class MenuScreen
{
    public static Camera MainCamera(Engine engine, Color clear)
    {
        var cam = SceneKit.MainCamera(engine);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.ClearColor = clear;
        cam.Entity.AddComponent<AudioListener>();
        return cam;
    }

    /// <summary>Gives the screen's entity its own audio source; returns the button click.</summary>
    public static AudioClip? Sound(Entity screen)
    {
        var source = screen.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        return screen.Engine.Audio.Sounds.Get("click");
    }

    /// <summary>The entity that holds a <see cref="MenuLook.BigButton"/> (face and edge), to show or hide it whole.</summary>
    public static Entity Holder(Button b) => b.Transform.Parent?.Entity ?? b.Entity;

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
