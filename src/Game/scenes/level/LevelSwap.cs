using System.Numerics;
using Game.Vehicles;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes.Level;

/// <summary>
/// The targets of the level hub's material swap: fifty-one street banners on poles along the city's north-south
/// avenue, in police blue, and the fifty lists of replacement materials (festival colours) the swap gives them.
/// Lists 10, 15 and 16 replace a banner's whole material list and hold two materials.
/// </summary>
internal static class LevelSwap
{
    public const int BannerCount = 51;
    const float Step = 9f, Kerb = 10.2f;

    public static void Build(Engine engine, Carcontrol hub)
    {
        engine.Build(() =>
        {
            var root = engine.CreateEntity("Objs_swap");
            var poles = new MeshBatch("Banner Poles");
            var blue = new Material(Color.FromHex(0x28457A), "Banner Blue");
            var white = new Material(Color.FromHex(0xEDEFF2), "Banner White");
            int n = 0;
            foreach (var (x, z) in Spots())
            {
                if (n == BannerCount) break;
                float side = x < 0f ? -1f : 1f;
                poles.Box(new Vector3(x, 3.2f, z), new Vector3(0.12f, 6.4f, 0.12f), Color.FromHex(0x6E737A));
                poles.Box(new Vector3(x - side * 0.45f, 6.3f, z), new Vector3(0.9f, 0.06f, 0.06f), Color.FromHex(0x6E737A));
                var banner = engine.CreateEntity($"Objs_swap[{n}]", root);
                banner.Transform.Position = new Vector3(x - side * 0.5f, 5.3f, z);
                banner.Transform.LocalScale = new Vector3(0.8f, 1.9f, 0.05f);
                var r = banner.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, n % 2 == 0 ? blue : white);
                r.CastShadows = false;
                hub.Objs_swap.Add(banner);
                n++;
            }
            poles.Flush(engine, root, new Material(Color.White, "Poles"), castShadows: false);

            Color[] festival = { Color.FromHex(0xD93A2B), Color.FromHex(0xF2C230), Color.FromHex(0x2FBF4A), Color.FromHex(0xE8742C), Color.FromHex(0x8E44AD) };
            for (int list = 0; list < 50; list++)
            {
                var mats = hub.SwapList(list);
                mats.Add(new Material(festival[list % festival.Length], $"Festival {list}"));
                if (list is 10 or 15 or 16) mats.Add(new Material(festival[(list + 2) % festival.Length], $"Festival {list} b"));
            }
        });
    }

    /// <summary>Spots along both kerbs of the avenue x = 0, clear of the junctions.</summary>
    static IEnumerable<(float X, float Z)> Spots()
    {
        float[] junctions = LevelWorld.RoadLines;
        for (float z = -172f; z <= 172f; z += Step)
        {
            bool clear = true;
            foreach (float j in junctions) clear &= MathF.Abs(z - j) > 14f;
            if (!clear) continue;
            yield return (-Kerb, z);
            yield return (Kerb, z);
        }
    }
}
