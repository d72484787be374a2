/*
 * Builds the two city sections and the countryside round them: asphalt, road markings, kerbed
 * blocks, buildings, a park, paved lots and street furniture. MainCity and City2 each lay one
 * sheet of asphalt, paint it through GridMarkings, then fill the cells between the road lines with
 * raised blocks or lots. Geometry and colliders go into the District handed down through the
 * calls: road paint and slabs into its Flat, upright shapes into Solid, lamp heads into Glow.
 * BuildingBlock also records its rectangle in walkBlocks. Sizes, positions and colours are drawn
 * at random during building, so the order of calls shapes the result.
 */
using System.Numerics;
using Platform.Rendering;

namespace Game.Scenes.Level;

internal sealed partial class LevelWorld
{
    /// <summary>x of the north-south roads (both city sections) and z of the east-west roads of the main city.</summary>
    public static readonly float[] RoadLines = { -180f, -90f, 0f, 90f, 180f };
    /// <summary>z of City2's east-west roads (its south edge is the main city's road z = 180).</summary>
    public static readonly float[] City2RoadLines = { 270f, 360f };

    /// <summary>
    /// Road tables hold centre lines, so adding or subtracting this turns a line into the edge of
    /// the block or road beside it.
    /// </summary>
    const float Half = RoadWidth / 2f;

    /// <summary>
    /// Residential has no case of its own in BuildingBlock: it takes the default branch, so a new
    /// style without a case would be built as houses.
    /// </summary>
    enum BlockStyle { Downtown, Midtown, Residential }

    /// <summary>
    /// Five road lines in each direction enclose a 4 by 4 grid of cells. The asphalt covers the
    /// whole square, so a cell that gets no block here stays bare asphalt until something else is
    /// placed on it.
    /// </summary>
    void MainCity(District d)
    {
        float lo = RoadLines[0] - Half, hi = RoadLines[^1] + Half;
        d.Flat.Flat(V(0f, RoadY, 0f), hi - lo, hi - lo, Palette.Asphalt);
        GridMarkings(d, RoadLines, RoadLines);

        for (int bx = 0; bx < 4; bx++)
            for (int bz = 0; bz < 4; bz++)
            {
                float x0 = RoadLines[bx] + Half, x1 = RoadLines[bx + 1] - Half;
                float z0 = RoadLines[bz] + Half, z1 = RoadLines[bz + 1] - Half;
                if (bx == 0 && bz == 0) continue; // police station
                if (bx == 3 && bz == 3) continue; // truck depot
                if (bx == 2 && bz == 1) { Park(d, x0, z0, x1, z1); continue; }
                // These are the four centre cells, but (2, 1) has already gone to the park, which
                // leaves three downtown blocks: (1, 1), (1, 2) and (2, 2).
                bool downtown = (bx == 1 || bx == 2) && (bz == 1 || bz == 2);
                BuildingBlock(d, x0, z0, x1, z1, downtown ? BlockStyle.Downtown : BlockStyle.Midtown);
            }

        // the airport road east from the grid to the apron
        float ax0 = hi, ax1 = ApronMin.X;
        d.Flat.Flat(V((ax0 + ax1) / 2f, RoadY, 0f), ax1 - ax0, RoadWidth, Palette.Asphalt);
        SegmentMarkings(d, V(ax0, 0f, 0f), V(ax1, 0f, 0f), crossings: false);
        // The two rows of lamps are staggered: one side stands at x, the other 12 m further on, so
        // with a step of 24 m there is a lamp on alternating sides about every 12 m.
        for (float x = ax0 + 12f; x < ax1 - 6f; x += 24f)
        {
            StreetLamp(d, V(x, 0f, Half + 1.5f), V(0f, 0f, -1f));
            StreetLamp(d, V(x + 12f, 0f, -Half - 1.5f), V(0f, 0f, 1f));
        }
    }

    void City2(District d)
    {
        float lo = RoadLines[0] - Half, hi = RoadLines[^1] + Half;
        // The sheet starts at the north edge of the main city's last road, not at its centre line,
        // so the two asphalt sheets meet without lying over each other at the same height.
        float z0 = RoadLines[^1] + Half, z1 = City2RoadLines[^1] + Half;
        d.Flat.Flat(V(0f, RoadY, (z0 + z1) / 2f), hi - lo, z1 - z0, Palette.Asphalt);
        // The shared road z = 180 is the first line here, because the north-south segments start
        // from it. MainCity has already painted that road, so skipFirstZ keeps its own markings
        // from being drawn twice.
        var zLines = new[] { RoadLines[^1], City2RoadLines[0], City2RoadLines[1] };
        GridMarkings(d, RoadLines, zLines, skipFirstZ: true);

        for (int bx = 0; bx < 4; bx++)
            for (int bz = 0; bz < 2; bz++)
            {
                float x0 = RoadLines[bx] + Half, x1 = RoadLines[bx + 1] - Half;
                float bz0 = zLines[bz] + Half, bz1 = zLines[bz + 1] - Half;
                // The two lots are tied to fixed world positions: TruckParkingBay (138, 225) lies
                // in cell (3, 0) and the row from CarParkFirstBay (-67.5, 305) in cell (1, 1).
                // Moving a lot to another cell means moving those points too.
                if (bx == 3 && bz == 0) { TruckParking(d, x0, bz0, x1, bz1); continue; }
                if (bx == 1 && bz == 1) { CarPark(d, x0, bz0, x1, bz1); continue; }
                BuildingBlock(d, x0, bz0, x1, bz1, bz == 1 ? BlockStyle.Residential : BlockStyle.Midtown);
            }
    }

    // ---- roads ----------------------------------------------------------------------------------------------------

    /// <summary>Markings of every road segment between junctions of the grid.</summary>
    void GridMarkings(District d, float[] xLines, float[] zLines, bool skipFirstZ = false)
    {
        // north-south roads
        foreach (float x in xLines)
            for (int j = 0; j + 1 < zLines.Length; j++)
                SegmentMarkings(d, V(x, 0f, zLines[j] + Half), V(x, 0f, zLines[j + 1] - Half), crossings: true);
        // east-west roads
        for (int j = skipFirstZ ? 1 : 0; j < zLines.Length; j++)
            for (int i = 0; i + 1 < xLines.Length; i++)
                SegmentMarkings(d, V(xLines[i] + Half, 0f, zLines[j]), V(xLines[i + 1] - Half, 0f, zLines[j]), crossings: true);
    }

    /// <summary>Dashed centre line, edge lines and zebra crossings of a straight road piece from a to b.</summary>
    void SegmentMarkings(District d, Vector3 a, Vector3 b, bool crossings)
    {
        // The two ends must differ, since normalising a zero vector gives NaN, which would spread
        // to the positions computed below.
        Vector3 dir = Vector3.Normalize(b - a);
        Vector3 side = new(dir.Z, 0f, -dir.X);
        float len = Vector3.Distance(a, b);
        // Yaw is measured from +z towards +x, so a segment heading along +x gives 90 and one along
        // +z gives 0.
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        // Zebra stripes are 3 m long and centred 2.5 m from the end, so they cover 1 to 4 m.
        // Starting the other lines at 5.5 m keeps them clear of the crossing.
        float start = crossings ? 5.5f : 1f, end = len - start;
        // Dashes are 3 m long with 4 m gaps. The test on s + 3 drops a dash that would run past
        // the end instead of shortening it.
        for (float s = start + 1.5f; s + 3f <= end; s += 7f)
            d.Flat.Flat(a + dir * (s + 1.5f) + V(0f, MarkY, 0f), 0.2f, 3f, Palette.Paint, yaw);
        // edge lines
        foreach (float o in new[] { -(Half - 0.6f), Half - 0.6f })
            d.Flat.Flat(a + dir * (len / 2f) + side * o + V(0f, MarkY, 0f), 0.18f, end - start, Palette.Paint, yaw);
        if (!crossings) return;
        // One crossing at each end of the segment: bars 0.65 m wide, repeated every 1.3 m across
        // the road, so paint and gap are equal.
        foreach (float s in new[] { 2.5f, len - 2.5f })
            for (float o = -Half + 1.2f; o <= Half - 1.2f; o += 1.3f)
                d.Flat.Flat(a + dir * s + side * o + V(0f, MarkY, 0f), 0.65f, 3f, Palette.Paint, yaw);
    }

    // ---- blocks ---------------------------------------------------------------------------------------------------

    static Vector2[] Octagon(float x0, float z0, float x1, float z1, float cut) => new[]
    {
        new Vector2(x0 + cut, z0), new Vector2(x1 - cut, z0), new Vector2(x1, z0 + cut), new Vector2(x1, z1 - cut),
        new Vector2(x1 - cut, z1), new Vector2(x0 + cut, z1), new Vector2(x0, z1 - cut), new Vector2(x0, z0 + cut),
    };

    /// <summary>A raised block: a kerbed slab with chamfered corners, its colliders, lamps and trees round the edge.</summary>
    void Sidewalk(District d, float x0, float z0, float x1, float z1, Color inner, float innerInset = 4f)
    {
        d.Flat.Slab(Octagon(x0, z0, x1, z1, CornerCut), 0f, CurbHeight, Palette.Sidewalk, Palette.Curb);
        // The chamfer shrinks with the inset to keep the paved border fairly even. With an inset
        // of 4 m the border is 4 m along the sides and about 4.5 m across the corners; an
        // unchanged cut would make it nearly 5.7 m there.
        d.Flat.Slab(Octagon(x0 + innerInset, z0 + innerInset, x1 - innerInset, z1 - innerInset, CornerCut - innerInset * 0.4f),
            CurbHeight, CurbHeight + 0.02f, inner, inner);
        // a stepped cross of boxes follows the chamfers closely enough for wheels
        float c = CornerCut, h = CurbHeight;
        // The first two boxes each stop short of the corners along one axis. The third, pulled in
        // by half the cut on both axes, has its corners exactly on the chamfer line, so no box
        // sticks out over the road.
        d.Collide(V(x0, -0.5f, z0 + c), V(x1, h, z1 - c));
        d.Collide(V(x0 + c, -0.5f, z0), V(x1 - c, h, z1));
        d.Collide(V(x0 + c / 2f, -0.5f, z0 + c / 2f), V(x1 - c / 2f, h, z1 - c / 2f));

        // lamps face the road; trees between them
        EdgeItems(d, x0, z0, x1, z1);
    }

    /// <summary>
    /// Opposite edges are filled from opposite ends, so the pattern runs round the block in one
    /// direction and lamps facing each other across the block need not line up.
    /// </summary>
    void EdgeItems(District d, float x0, float z0, float x1, float z1)
    {
        const float step = 22f, inset = 1.1f;
        float y = CurbHeight;
        for (float t = CornerCut + 5f; t < (x1 - x0) - CornerCut - 4f; t += step)
        {
            StreetLamp(d, V(x0 + t, y, z0 + inset), V(0f, 0f, -1f));
            StreetLamp(d, V(x1 - t, y, z1 - inset), V(0f, 0f, 1f));
            // A tree stands 11 m after its lamp, halfway to the next. It needs its own length
            // check because the last lamp may fit where the tree after it would reach the chamfer.
            if (t + step / 2f < (x1 - x0) - CornerCut - 4f)
            {
                Tree(d, V(x0 + t + step / 2f, y, z0 + inset + 0.6f), 0.85f);
                Tree(d, V(x1 - t - step / 2f, y, z1 - inset - 0.6f), 0.85f);
            }
        }
        for (float t = CornerCut + 5f; t < (z1 - z0) - CornerCut - 4f; t += step)
        {
            StreetLamp(d, V(x0 + inset, y, z1 - t), V(-1f, 0f, 0f));
            StreetLamp(d, V(x1 - inset, y, z0 + t), V(1f, 0f, 0f));
            if (t + step / 2f < (z1 - z0) - CornerCut - 4f)
            {
                Tree(d, V(x0 + inset + 0.6f, y, z1 - t - step / 2f), 0.85f);
                Tree(d, V(x1 - inset - 0.6f, y, z0 + t + step / 2f), 0.85f);
            }
        }
    }

    void BuildingBlock(District d, float x0, float z0, float x1, float z1, BlockStyle style)
    {
        var inner = style == BlockStyle.Residential ? Palette.GrassDark : Palette.Concrete;
        Sidewalk(d, x0, z0, x1, z1, inner);
        // Stores the outer rectangle as x0, z0, x1, z1. The flag is true when the district's root
        // does not hang directly under layout.World, so giving a district another parent changes
        // it.
        walkBlocks.Add((new Vector4(x0, z0, x1, z1), !ReferenceEquals(d.Root.Transform.Parent, layout.World.Transform)));
        float y = CurbHeight + 0.02f;
        float ix0 = x0 + 5f, iz0 = z0 + 5f, ix1 = x1 - 5f, iz1 = z1 - 5f;
        // The area inside a 5 m margin is split into 3 by 3 cells. The four corner cells get a
        // tree, and the other five get a building, a house or, in the middle of a residential
        // block, a large tree.
        float cw = (ix1 - ix0) / 3f, ch = (iz1 - iz0) / 3f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float cx0 = ix0 + i * cw, cz0 = iz0 + j * ch;
                bool corner = (i != 1) && (j != 1);
                if (corner)
                {
                    // corners stay open: a plaza tree clear of the chamfer
                    float tx = i == 0 ? cx0 + cw * 0.65f : cx0 + cw * 0.35f, tz = j == 0 ? cz0 + ch * 0.65f : cz0 + ch * 0.35f;
                    // The tree is placed 65% of the way across its cell from the block's outer
                    // side, towards the middle of the block.
                    Tree(d, V(tx, y, tz), 1.1f);
                    continue;
                }
                // One draw serves the low-x and high-z margins, while the other two sides draw
                // their own. With margins of at most 3 m a side, a footprint loses up to 6 m of
                // its cell in each direction.
                float m = Range(1.2f, 3f);
                float bx0 = cx0 + m, bz0 = cz0 + Range(1.2f, 3f), bx1 = cx0 + cw - Range(1.2f, 3f), bz1 = cz0 + ch - m;
                switch (style)
                {
                    case BlockStyle.Downtown:
                        // The ranges do not overlap, so the middle tower is the tallest of its
                        // block.
                        float h = (i == 1 && j == 1) ? Range(42f, 64f) : Range(22f, 40f);
                        Building(d, V(bx0, y, bz0), V(bx1, y, bz1), h, Pick(Palette.Towers), towerStyle: true);
                        break;
                    case BlockStyle.Midtown:
                        Building(d, V(bx0, y, bz0), V(bx1, y, bz1), Range(10f, 24f), Pick(Palette.Facades), towerStyle: false);
                        break;
                    default:
                        // The break leaves the switch, not the loop, so the remaining cells still
                        // get their houses.
                        if (i == 1 && j == 1) { Tree(d, V(cx0 + cw / 2f, y, cz0 + ch / 2f), 1.3f); break; }
                        House(d, V(bx0 + 1.5f, y, bz0 + 1.5f), V(bx1 - 1.5f, y, bz1 - 1.5f), Pick(Palette.Houses));
                        break;
                }
            }
    }

    /// <summary>A block of flats or an office: walls, a window band per floor, a roof with a rim and a plant room.</summary>
    void Building(District d, Vector3 min, Vector3 max, float height, Color wall, bool towerStyle)
    {
        float y0 = min.Y;
        var top = V(max.X, y0 + height, max.Z);
        SolidBox(d, min, top, wall);
        const float floor = 3.3f;
        var glass = towerStyle ? Palette.GlassLight : Palette.Glass;
        float bandH = towerStyle ? 2.0f : 1.3f;
        // A band is a box through the whole building, 6 cm proud of the walls, so one box shows on
        // all four sides. For a 10 m building with 1.3 m bands they start 1.1, 4.4 and 7.7 m up;
        // the last ends at 9.0 m, under the limit of 9.2 m.
        for (float f = y0 + 1.1f; f + bandH < y0 + height - 0.8f; f += floor)
            d.Solid.BoxMinMax(V(min.X - 0.06f, f, min.Z - 0.06f), V(max.X + 0.06f, f + bandH, max.Z + 0.06f), glass);
        d.Solid.BoxMinMax(V(min.X + 0.35f, top.Y, min.Z + 0.35f), V(max.X - 0.35f, top.Y + 0.3f, max.Z - 0.35f), Palette.Roof);
        // entrance canopy on a random side, and a plant room on the roof
        float sx = max.X - min.X, sz = max.Z - min.Z;
        // The plant room takes 30% of each side and stays 2 m from the edges. That needs sides of
        // about 5.8 m or more, or the lower bound of the draw would exceed the upper.
        float px = Range(min.X + 2f, max.X - 2f - sx * 0.3f), pz = Range(min.Z + 2f, max.Z - 2f - sz * 0.3f);
        d.Solid.BoxMinMax(V(px, top.Y + 0.3f, pz), V(px + sx * 0.3f, top.Y + 2.6f, pz + sz * 0.3f), Palette.ConcreteDark);
    }

    /// <summary>A small house with a gable roof.</summary>
    void House(District d, Vector3 min, Vector3 max, Color wall)
    {
        float h = Range(4f, 7f);
        var top = V(max.X, min.Y + h, max.Z);
        SolidBox(d, min, top, wall);
        d.Solid.BoxMinMax(V(min.X - 0.05f, min.Y + 1.1f, min.Z - 0.05f), V(max.X + 0.05f, min.Y + 2.2f, max.Z + 0.05f), Palette.Glass);
        float w = max.X - min.X, l = max.Z - min.Z;
        var roof = Palette.Red * 0.85f;
        // Scaling the colour may scale its alpha as well, so alpha is set back to 1.
        roof = new Color(roof.R, roof.G, roof.B, 1f);
        float rh = MathF.Min(w, l) * 0.35f;
        // The ridge follows the longer side, with a rise of 35% of the shorter. For 6 by 10 m, two
        // wedges 3.3 m deep start 0.3 m outside the walls, meet on the centre line and rise 2.1 m.
        // A square house takes the else branch.
        if (w < l)
        {
            d.Solid.Wedge(V(min.X - 0.3f, top.Y, (min.Z + max.Z) / 2f), V(1f, 0f, 0f), l + 0.6f, w / 2f + 0.3f, rh, roof);
            d.Solid.Wedge(V(max.X + 0.3f, top.Y, (min.Z + max.Z) / 2f), V(-1f, 0f, 0f), l + 0.6f, w / 2f + 0.3f, rh, roof);
        }
        else
        {
            d.Solid.Wedge(V((min.X + max.X) / 2f, top.Y, min.Z - 0.3f), V(0f, 0f, 1f), w + 0.6f, l / 2f + 0.3f, rh, roof);
            d.Solid.Wedge(V((min.X + max.X) / 2f, top.Y, max.Z + 0.3f), V(0f, 0f, -1f), w + 0.6f, l / 2f + 0.3f, rh, roof);
        }
    }

    void Park(District d, float x0, float z0, float x1, float z1)
    {
        Sidewalk(d, x0, z0, x1, z1, Palette.Grass);
        float y = CurbHeight + 0.02f;
        float cx = (x0 + x1) / 2f, cz = (z0 + z1) / 2f;
        // a pond with a rim and paths crossing the lawn
        var pond = Octagon(cx - 12f, cz - 9f, cx + 12f, cz + 9f, 6f);
        d.Flat.Slab(pond, y, y + 0.03f, Palette.Water, Palette.Concrete);
        d.Flat.Flat(V(cx, y + 0.01f, z0 + 10f), x1 - x0 - 12f, 2.5f, Palette.Sidewalk);
        d.Flat.Flat(V(x0 + 10f, y + 0.01f, cz), 2.5f, z1 - z0 - 12f, Palette.Sidewalk);
        // A rejected spot is skipped, not drawn again, so 22 is the upper limit on these trees
        // rather than their number.
        for (int k = 0; k < 22; k++)
        {
            float tx = Range(x0 + 7f, x1 - 7f), tz = Range(z0 + 7f, z1 - 7f);
            // The pond reaches 12 by 9 m from the centre, so this keeps trunks 3 m or more outside
            // its bounding rectangle.
            if (MathF.Abs(tx - cx) < 15f && MathF.Abs(tz - cz) < 12f) continue;
            if (MathF.Abs(tz - (z0 + 10f)) < 3f || MathF.Abs(tx - (x0 + 10f)) < 3f) continue;
            Tree(d, V(tx, y, tz), Range(0.9f, 1.4f));
        }
        // benches along the paths
        for (float x = x0 + 18f; x < x1 - 10f; x += 12f)
            SolidBox(d, V(x, y, z0 + 12f), V(x + 1.8f, y + 0.5f, z0 + 12.6f), Palette.Trunk);
    }

    // ---- street furniture -----------------------------------------------------------------------------------------

    /// <summary>A street lamp standing at <paramref name="foot"/>, its arm reaching along <paramref name="toRoad"/>.</summary>
    void StreetLamp(District d, Vector3 foot, Vector3 toRoad)
    {
        const float h = 6.5f;
        d.Solid.Box(foot + V(0f, h / 2f, 0f), V(0.2f, h, 0.2f), Palette.MetalDark);
        d.Solid.Box(foot + V(0f, 0.3f, 0f), V(0.36f, 0.6f, 0.36f), Palette.MetalDark);
        // The direction must be a unit vector along x or z, because the box sizes use its absolute
        // components. The arm is then 1.92 m long and 0.12 m wide; a slanted direction would give
        // a wide plate.
        var arm = foot + V(0f, h - 0.1f, 0f) + toRoad * 0.9f;
        d.Solid.Box(arm, V(MathF.Abs(toRoad.X) * 1.8f + 0.12f, 0.12f, MathF.Abs(toRoad.Z) * 1.8f + 0.12f), Palette.MetalDark);
        d.Glow.Box(foot + V(0f, h - 0.28f, 0f) + toRoad * 1.6f, V(MathF.Abs(toRoad.X) * 0.5f + 0.3f, 0.14f, MathF.Abs(toRoad.Z) * 0.5f + 0.3f), Palette.Lamp);
        d.Collide(foot + V(-0.15f, 0f, -0.15f), foot + V(0.15f, h, 0.15f));
    }

    /// <summary>A tree: a trunk and two stacked crowns.</summary>
    void Tree(District d, Vector3 foot, float scale)
    {
        float s = scale * Range(0.85f, 1.15f);
        var leaves = rng.Next(3) switch { 0 => Palette.Leaves, 1 => Palette.LeavesDark, _ => Palette.LeavesLight };
        // Everything scales with s. The trunk ends at 1.9 s, inside the lower crown that starts at
        // 1.4 s, and the upper crown starts at 3.0 s, inside the lower one, so no gaps show.
        d.Solid.Prism(foot, 0.22f * s, 1.9f * s, 5, Palette.Trunk, 0.16f * s);
        d.Solid.Cone(foot + V(0f, 1.4f * s, 0f), 2.0f * s, 3.0f * s, 7, leaves);
        d.Solid.Cone(foot + V(0f, 3.0f * s, 0f), 1.45f * s, 2.5f * s, 7, leaves);
        d.Collide(foot + V(-0.25f * s, 0f, -0.25f * s), foot + V(0.25f * s, 3f * s, 0.25f * s));
        // The collider above covers just the trunk, so one can pass beneath the crown; the crown
        // gets its own, wider box here.
        d.CameraBlock(foot + V(-1.4f * s, 1.7f * s, -1.4f * s), foot + V(1.4f * s, 5f * s, 1.4f * s));
    }

    /// <summary>A low wall with posts from a to b (horizontal, axis-aligned).</summary>
    void Fence(District d, float ax, float az, float bx, float bz, float y = 0f, float height = 1.6f, Color? color = null)
    {
        var c = color ?? Palette.Concrete;
        float t = 0.3f;
        // Taking the minimum and maximum lets the ends come in any order. Ends that differ in both
        // x and z would fill the whole rectangle between them.
        var min = V(MathF.Min(ax, bx) - t / 2f, y, MathF.Min(az, bz) - t / 2f);
        var max = V(MathF.Max(ax, bx) + t / 2f, y + height, MathF.Max(az, bz) + t / 2f);
        SolidBox(d, min, max, c);
        float len = MathF.Max(max.X - min.X, max.Z - min.Z);
        bool alongX = max.X - min.X > max.Z - min.Z;
        // Posts are counted from the low end, so a 20 m wall has them at 0, 6, 12 and 18 m, and
        // the far end may have none.
        for (float s = 0f; s <= len; s += 6f)
        {
            var p = alongX ? V(min.X + s, y, (min.Z + max.Z) / 2f) : V((min.X + max.X) / 2f, y, min.Z + s);
            d.Solid.Box(p + V(0f, height / 2f + 0.1f, 0f), V(0.45f, height + 0.2f, 0.45f), Palette.ConcreteDark);
        }
    }

    /// <summary>A painted rectangle outline on a lot (a parking bay), turned by yaw.</summary>
    void BayOutline(District d, Vector3 centre, float width, float length, float yaw, Color color, bool open = true)
    {
        var q = Yaw(yaw);
        // Turns a point of the bay into world space. The last term cancels centre.Y, so the paint
        // lies at LotMarkY whatever height the caller passes.
        Vector3 P(float x, float z) => centre + System.Numerics.Vector3.Transform(V(x, 0f, z), q) + V(0f, LotMarkY - centre.Y, 0f);
        float w = width / 2f, l = length / 2f;
        d.Flat.Flat(P(-w, 0f), 0.15f, length, color, yaw);
        d.Flat.Flat(P(w, 0f), 0.15f, length, color, yaw);
        d.Flat.Flat(P(0f, l), width, 0.15f, color, yaw);
        // The side at local -z is the way in, and it is painted only for a closed bay.
        if (!open) d.Flat.Flat(P(0f, -l), width, 0.15f, color, yaw);
    }

    /// <summary>A paved lot at lot height over the block.</summary>
    void LotPaving(District d, float x0, float z0, float x1, float z1, Color color)
    {
        d.Flat.Slab(Octagon(x0, z0, x1, z1, CornerCut), RoadY, LotY, color, Palette.Curb);
    }

    /// <summary>
    /// The three bays are centred on z = 209, 225 and 241, so the middle one matches
    /// TruckParkingBay. Their z follows that point but their x comes from the block, so a change of
    /// its x must be matched here.
    /// </summary>
    void TruckParking(District d, float x0, float z0, float x1, float z1)
    {
        LotPaving(d, x0, z0, x1, z1, Palette.Lot);
        // open to the road on the east; walls north and west
        Fence(d, x0 + 4f, z1 - 1f, x1 - CornerCut, z1 - 1f);
        Fence(d, x0 + 1f, z0 + CornerCut, x0 + 1f, z1 - 4f);
        for (int k = 0; k < 3; k++)
            BayOutline(d, V((x0 + x1) / 2f + 2f, 0f, TruckParkingBay.Z - 16f + k * 16f), 5.5f, 24f, -90f, Palette.PaintYellow, open: true);
        for (float z = z0 + 16f; z < z1 - 10f; z += 20f) StreetLamp(d, V(x0 + 3f, LotY, z), V(1f, 0f, 0f));
        for (float x = x0 + 14f; x < x1 - 16f; x += 14f) Tree(d, V(x, LotY, z1 - 3.5f), 0.9f);
    }

    /// <summary>Centre of the truck bay of the City2 truck parking area (marker of level 9).</summary>
    static readonly Vector3 TruckParkingBay = new(138f, 0f, 225f);

    /// <summary>First bay of the City2 car park row; bays are <see cref="CarParkPitch"/> apart towards +x.</summary>
    static readonly Vector3 CarParkFirstBay = new(-67.5f, 0f, 305f);
    /// <summary>
    /// Also the painted width of a bay, so neighbours share a side line; Layout uses it to place
    /// cars in the same bays.
    /// </summary>
    const float CarParkPitch = 3.5f;

    void CarPark(District d, float x0, float z0, float x1, float z1)
    {
        LotPaving(d, x0, z0, x1, z1, Palette.Lot);
        // entrance from the south; low walls on the other sides
        Fence(d, x0 + 1f, z0 + CornerCut, x0 + 1f, z1 - CornerCut, height: 1.0f);
        Fence(d, x1 - 1f, z0 + CornerCut, x1 - 1f, z1 - CornerCut, height: 1.0f);
        Fence(d, x0 + CornerCut, z1 - 1f, x1 - CornerCut, z1 - 1f, height: 1.0f);
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 14; k++)
            {
                // The rows lie at z = 305 and 331 and are turned 180 degrees apart, with their
                // closed ends facing each other at z = 308 and 328. The lamps and trees at z = 318
                // stand midway in that strip.
                var c = CarParkFirstBay + V(k * CarParkPitch, 0f, row * 26f);
                BayOutline(d, c, CarParkPitch, 6f, row == 0 ? 0f : 180f, Palette.Paint);
            }
        for (float x = x0 + 16f; x < x1 - 12f; x += 16f)
        {
            StreetLamp(d, V(x, LotY, 318f), V(0f, 0f, 1f));
            Tree(d, V(x + 8f, LotY, 318f), 0.8f);
        }
    }

    /// <summary>Hills, fields and woods outside the city, seen mostly from the air.</summary>
    void Scenery(District d)
    {
        // fields along the flight corridor
        for (int k = 0; k < 14; k++)
        {
            // Even fields go west and odd ones east, which keeps their centres out of the band
            // between x = -260 and 620.
            float x = k % 2 == 0 ? Range(-560f, -260f) : Range(620f, 980f);
            float z = Range(-600f, 2700f);
            d.Flat.Flat(V(x, GrassY + 0.04f, z), Range(80f, 180f), Range(80f, 220f), k % 3 == 0 ? Palette.Field : Palette.GrassDark, Range(-10f, 10f));
        }
        // hills well away from the roads and runways
        var hills = HillSpots;
        // FlightColliders builds its crash boxes from the same table, so a hill moved there moves
        // for the flying levels too.
        foreach (var (x, z, r, h) in hills)
        {
            d.Solid.Cone(V(x, GrassY, z), r, h, 7, Palette.Rock);
            d.Solid.Cone(V(x + r * 0.3f, GrassY, z - r * 0.2f), r * 0.6f, h * 0.7f, 6, Palette.RockDark);
        }
        // woods
        for (int k = 0; k < 70; k++)
        {
            float x = Range(-600f, -230f), z = Range(-700f, 700f);
            // Odd trees discard the western spot and draw an eastern one, so they use two more
            // draws than even ones.
            if (k % 2 == 1) { x = Range(660f, 950f); z = Range(-300f, 800f); }
            bool onHill = false;
            // Compares squared distances to the hill's base circle; a tree inside it would stand
            // buried in the cone.
            foreach (var (hx, hz, hr, _) in HillSpots) onHill |= (x - hx) * (x - hx) + (z - hz) * (z - hz) < hr * hr;
            if (!onHill) Tree(d, V(x, 0f, z), Range(1.3f, 2f));
        }
    }

    /// <summary>Hills: centre x, z, base radius, height.</summary>
    static readonly (float X, float Z, float R, float H)[] HillSpots =
    {
        (-480f, 900f, 160f, 90f), (-300f, 1500f, 120f, 70f), (-420f, 2200f, 180f, 110f), (900f, 1100f, 150f, 80f),
        (850f, 1900f, 200f, 120f), (780f, -500f, 110f, 55f), (-520f, -600f, 140f, 70f), (700f, 2700f, 160f, 90f),
    };
}
