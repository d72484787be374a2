using Game.Cameras;
using Game.Scenes.Level;
using Game.Scenes.UI;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes.Jet;

/// <summary>The runway hints of a flown jet: take off, slow down, land. A canvas of their own under the in-level
/// controls holder (hidden with the controls), handed to the jet's <see cref="PlayerController"/>.</summary>
internal static class JetHints
{
    public const string TakeOff = "ENGINE ON (R), SPEED UP (E), PULL UP (S) TO TAKE OFF";
    public const string SlowDown = "APPROACH: ENGINE OFF (F) AND SLOW DOWN";
    public const string Land = "LAND ON THE STRIP: NOSE DOWN GENTLY (W)";

    public static Entity Attach(Engine engine, Entity controls, PlayerController player, Entity? jetCanvas)
    {
        var hud = UiBuild.Canvas(engine, "FlightHints", 8).Entity;
        hud.Transform.SetParent(controls.Transform, false);
        player.Take_of = Hint(hud, "Take_of", TakeOff, new Color(0.1f, 0.35f, 0.15f, 0.88f));
        player.Slowdown = Hint(hud, "Slowdown", SlowDown, new Color(0.45f, 0.28f, 0.05f, 0.88f));
        player.Landing = Hint(hud, "Landing", Land, new Color(0.1f, 0.25f, 0.45f, 0.88f));
        player.Joystick1 = jetCanvas?.Transform.Find("Joystick")?.Entity;
        return hud;
    }

    static Entity Hint(Entity hud, string name, string text, Color fill)
    {
        var bg = UiBuild.Panel(hud, name, new UiRect(240, 150, 800, 46), fill, 23f);
        bg.RaycastTarget = false;
        var t = UiBuild.Label(bg.Entity, "Text", new UiRect(0, 0, 800, 46), text, MenuLook.SmallSize, TextAnchor.MiddleCenter, Color.White, bold: true);
        t.ShadowColor = MenuLook.TextShadow;
        bg.Entity.SetActive(false);
        return bg.Entity;
    }
}
