/*
 * Puts walkers on the pavements: each block in walkBlocks gets one closed, rounded route at kerb
 * height and two people who follow it in opposite directions. People in the same colour share a
 * mesh, while each PathMover holds its own list of the route's points, beginning where that person
 * stands. Blocks must be in the list before Pedestrians runs, as one added later gets nobody.
 */
using System.Numerics;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>How far in from a block's kerb the pedestrians walk: inside the lamps and street trees.</summary>
    public const float WalkInset = 3f;

    /// <summary>
    /// X and Y are the block's low x and z, Z and W its high x and z.
    /// </summary>
    readonly List<(Vector4 Block, bool InCity2)> walkBlocks = new();

    static readonly Color[] Clothes =
    {
        Color.FromHex(0x3D5A80), Color.FromHex(0xB5523B), Color.FromHex(0x5E8C61), Color.FromHex(0xD9B44A),
        Color.FromHex(0x6C4F7C), Color.FromHex(0xE8E2D4),
    };

    /// <summary>Two people walking round each built block's pavement, one each way; no colliders (they keep to the
    /// pavement, off every road).</summary>
    void Pedestrians()
    {
        // The fixed seed repeats the same crowd for the same block order; an extra draw in the
        // loop changes everyone after it.
        var rng = new Random(5);
        var city = engine.CreateEntity("Pedestrians", layout.World);
        var city2 = engine.CreateEntity("Pedestrians", layout.City2);
        var meshes = new Mesh[Clothes.Length];
        foreach (var (b, inCity2) in walkBlocks)
        {
            float x0 = b.X + WalkInset, z0 = b.Y + WalkInset, x1 = b.Z - WalkInset, z1 = b.W - WalkInset;
            float r = CornerCut * 1.35f; // round the corners inside the chamfered kerb
            var loop = RoutePath.Build(new RouteCorner[]
            {
                new(V(x0, CurbHeight, z0), r), new(V(x0, CurbHeight, z1), r), new(V(x1, CurbHeight, z1), r), new(V(x1, CurbHeight, z0), r),
            }, 3f, closed: true);
            for (int k = 0; k < 2; k++)
            {
                int c = rng.Next(Clothes.Length);
                var person = engine.CreateEntity("Pedestrian", inCity2 ? city2 : city);
                int offset = rng.Next(loop.Count);
                person.Transform.Position = loop[offset];
                person.AddComponent<MeshRenderer>().Set(meshes[c] ??= PersonMesh(Clothes[c]), solidMaterial);
                var mover = person.AddComponent<PathMover>();
                // Starting at the person's own point avoids a jump. Adding Count keeps the
                // backward index from going negative: 10 points and offset 3 give 3, 2, 1, 0, 9,
                // down to 4.
                for (int i = 0; i < loop.Count; i++)
                    mover.Points.Add(loop[k == 0 ? (offset + i) % loop.Count : (offset - i + loop.Count) % loop.Count]);
                mover.EndMode = PathEndMode.Loop;
                mover.Speed = 1.1f + 0.5f * (float)rng.NextDouble();
                mover.FaceAlongPath = true;
                mover.TurnSpeed = 240f;
            }
        }
    }

    /// <summary>A person about 1.75 m tall, origin between the feet, facing +z.</summary>
    static Mesh PersonMesh(Color clothes)
    {
        var b = new MeshBatch("Pedestrian");
        var trousers = Color.FromHex(0x2E3440);
        var skin = Color.FromHex(0xD8A47F);
        b.Box(V(-0.1f, 0.42f, 0f), V(0.14f, 0.84f, 0.18f), trousers);
        b.Box(V(0.1f, 0.42f, 0f), V(0.14f, 0.84f, 0.18f), trousers);
        b.Box(V(0f, 1.14f, 0f), V(0.44f, 0.62f, 0.24f), clothes);
        b.Box(V(-0.28f, 1.12f, 0f), V(0.1f, 0.56f, 0.12f), clothes);
        b.Box(V(0.28f, 1.12f, 0f), V(0.1f, 0.56f, 0.12f), clothes);
        b.Box(V(0f, 1.58f, 0f), V(0.22f, 0.26f, 0.24f), skin);
        // Sinks 1 cm into the head, whose top is at 1.71 m; the shift back keeps the fronts flush
        // at z = 0.12.
        b.Box(V(0f, 1.73f, -0.01f), V(0.24f, 0.06f, 0.26f), trousers);
        return b.TakeMeshes()[0];
    }
}
