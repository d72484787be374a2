/*
 * Assembles a minimal scene from a fixed camera, a sun, a ground with a road, and a canvas showing
 * the stored level number above a button that loads the main menu.
 */
using System.Numerics;
using Game.Flow;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>Stands in for the level scene: a ground, the chosen level's number and a way back to the main menu.</summary>
public sealed class LevelScenePlaceholder : SceneBuilder
{
    public override void Build(Engine engine)
    {
        var cam = MenuScreen.MainCamera(engine, MenuLook.SkyBottom);
        cam.Transform.Position = new Vector3(0f, 8f, -16f);
        // LookAt works from the current position, so the camera is moved first; from 8 up and 16
        // back it looks about 27 degrees down.
        cam.Transform.LookAt(Vector3.Zero);
        SceneKit.Sun(engine, new Vector3(50f, -30f, 0f));
        var ground = engine.CreateEntity("Ground");
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddComponent<MeshRenderer>().Set(PrimitiveType.Plane, new Material(Color.FromHex(0x86A95A), "Grass"));
        var road = engine.CreateEntity("Road");
        // Half the road's 0.02 thickness, so its underside rests at ground height and its top
        // stays clear of the ground plane.
        road.Transform.Position = new Vector3(0f, 0.01f, 0f);
        road.Transform.LocalScale = new Vector3(8f, 0.02f, 200f);
        road.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, new Material(Color.FromHex(0x4A4E55), "Asphalt"));

        var canvas = UiBuild.Canvas(engine).Entity;
        // Read once during the build, so a later change to the setting does not alter the label.
        int level = engine.Settings.GetInt("CurrentLevel");
        var t = UiBuild.Label(canvas, "Level", new UiRect(0, 60, 1280, 90), "Level " + level, MenuLook.TitleSize, TextAnchor.MiddleCenter, bold: true);
        t.ShadowColor = MenuLook.TextShadow;
        MenuLook.BigButton(canvas, "MainMenu", new UiRect(490, 560, 300, 84), "MAIN MENU", () => engine.Scenes.Load(SceneNames.MainMenu),
            MenuLook.Blue);
    }
}
