using System.Globalization;
using Platform.Core;
using Platform.Rendering;

namespace Game.Flow;

/// <summary>
/// The showroom's paint, kept per vehicle in the settings store as "#RRGGBB" under "ph.paint.&lt;vehicle&gt;.body" and
/// ".wheels" (the vehicle's showroom name in lower case, spaces as dashes), and read back by the levels' vehicles.
/// </summary>
internal static class VehiclePaint
{
    public const string KeyPrefix = "ph.paint.";
    public const string PatrolCar = "Patrol Car", PoliceJeep = "Police Jeep";

    public static string Key(string vehicle, bool wheels) =>
        KeyPrefix + vehicle.Trim().ToLowerInvariant().Replace(' ', '-') + (wheels ? ".wheels" : ".body");

    public static bool TryGet(Engine engine, string vehicle, bool wheels, out Color colour)
    {
        colour = default;
        string s = engine.Settings.GetString(Key(vehicle, wheels));
        return s.Length > 0 && Color.TryParseHex(s, out colour);
    }

    /// <summary>Stores the colour when it differs from the one stored (the showroom calls this every frame it paints).</summary>
    public static void Remember(Engine engine, string vehicle, bool wheels, Color colour)
    {
        if (TryGet(engine, vehicle, wheels, out var old) && old.R8 == colour.R8 && old.G8 == colour.G8 && old.B8 == colour.B8) return;
        engine.Settings.SetString(Key(vehicle, wheels),
            string.Create(CultureInfo.InvariantCulture, $"#{colour.R8:X2}{colour.G8:X2}{colour.B8:X2}"));
    }

    /// <summary>Paints <paramref name="material"/> with the stored colour, if there is one.</summary>
    public static void Apply(Engine engine, string vehicle, bool wheels, Material? material)
    {
        if (material != null && TryGet(engine, vehicle, wheels, out var c)) material.SetColor(Material.ColorProperty, c);
    }
}
