using System.Numerics;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>Low-poly hills along every edge of the ground, so the world ends in a skyline of hills in the haze
    /// rather than at the rim of a grass plane. They have no colliders: nothing reaches them.</summary>
    void Horizon(District d)
    {
        var rng = new Random(11);
        Color[] greens = { Color.FromHex(0x6F9150), Color.FromHex(0x7C9C5A), Color.FromHex(0x5F8048), Color.FromHex(0x8AA56A) };
        float x0 = GroundMin.X, z0 = GroundMin.Y, x1 = GroundMin.X + GroundSize.X, z1 = GroundMin.Y + GroundSize.Y;
        // along each edge, a row of hills just outside it and a taller, sparser row behind
        void Row(Vector3 from, Vector3 to, Vector3 outward)
        {
            float length = Vector3.Distance(from, to);
            var along = Vector3.Normalize(to - from);
            for (int row = 0; row < 2; row++)
            {
                float step = row == 0 ? 150f : 260f;
                for (float s = -200f; s < length + 200f; s += step * (0.75f + 0.5f * (float)rng.NextDouble()))
                {
                    float radius = (row == 0 ? 90f : 170f) * (0.7f + 0.6f * (float)rng.NextDouble());
                    float height = (row == 0 ? 45f : 110f) * (0.6f + 0.8f * (float)rng.NextDouble());
                    var at = from + along * s + outward * (radius * 0.6f + (row == 0 ? 40f : 320f));
                    d.Solid.Prism(new Vector3(at.X, -2f, at.Z), radius, height, 7, greens[rng.Next(greens.Length)], radius * 0.3f);
                }
            }
        }
        Row(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0), -Vector3.UnitZ);
        Row(new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1), Vector3.UnitX);
        Row(new Vector3(x1, 0f, z1), new Vector3(x0, 0f, z1), Vector3.UnitZ);
        Row(new Vector3(x0, 0f, z1), new Vector3(x0, 0f, z0), -Vector3.UnitX);
        // grass under the hills, so no gap shows between the ground's rim and their feet
        d.Flat.Flat(new Vector3((x0 + x1) / 2f, GrassY - 0.2f, (z0 + z1) / 2f), GroundSize.X + 1400f, GroundSize.Y + 1400f, Palette.GrassDark);
    }
}
