/*
 * Checks the data that renderers draw from: materials, meshes and textures. Material tests show
 * which changes are shared and which stay with a copy. Mesh tests watch the Version counter, the
 * link to a built-in primitive, the bounds, the winding and the messages of Validate. Texture
 * tests cover row order, wrapping and PNG headers, with TinyPng and Chunk assembling a valid PNG
 * in memory. Version is the common thread: it must grow after a change and stay put after a
 * rejected one.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MaterialAndMeshTests
{
    [Fact]
    public void The_Color_property_of_a_shared_material_changes_every_renderer_that_holds_it()
    {
        using var engine = TestEngine.Create();
        var paint = new Material(Color.Red, "paint");
        var a = engine.CreateEntity("a").AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, paint);
        var b = engine.CreateEntity("b").AddComponent<MeshRenderer>().Set(PrimitiveType.Sphere, paint);
        // The copy constructor takes over the red at this moment, so the later change to paint
        // must not reach this renderer.
        var own = engine.CreateEntity("c").AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, new Material(paint));

        // The change goes in through one renderer's Material and is read back through the other's,
        // so reading Material must hand out the shared object, not a private clone.
        a.Material!.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Blue, b.Material!.Color);
        Assert.Equal(Color.Blue, b.SharedMaterial!.GetColor(Material.ColorProperty));
        Assert.Equal(Color.Red, own.Material!.Color);

        // alpha only, keeping red, green and blue
        var c = b.Material.Color;
        b.Material.Color = c.WithAlpha(0f);
        // SetColor by name and the Color property work on the same value: the blue set by name
        // survives, and only the alpha from the property differs.
        Assert.Equal(new Color(0f, 0f, 1f, 0f), a.Material.GetColor("_Color"));
        Assert.True(a.Material.IsTransparent);
    }

    [Fact]
    public void Named_colours_are_kept_per_material_and_unknown_names_read_black()
    {
        var m = new Material();
        Assert.False(m.HasProperty("_EmissionColor"));
        // Reading a name that was not set gives black and does not throw, so HasProperty is the
        // way to tell unset from black.
        Assert.Equal(Color.Black, m.GetColor("_EmissionColor"));
        m.SetColor("_EmissionColor", Color.Yellow);
        var copy = new Material(m);
        // The change comes after the copy was made; the copy keeping yellow shows that named
        // colours are not held in a shared table.
        m.SetColor("_EmissionColor", Color.Cyan);
        Assert.Equal(Color.Cyan, m.GetColor("_EmissionColor"));
        Assert.Equal(Color.Yellow, copy.GetColor("_EmissionColor"));
        Assert.True(copy.HasProperty("_Color"));
    }

    [Theory]
    [InlineData(1f, BlendMode.Auto, false)]
    [InlineData(0.5f, BlendMode.Auto, true)]
    [InlineData(0.5f, BlendMode.Opaque, false)]
    [InlineData(1f, BlendMode.Transparent, true)]
    public void Transparency_comes_from_alpha_unless_the_blend_mode_says_otherwise(float alpha, BlendMode mode, bool transparent)
    {
        // Auto looks at the alpha, so 0.5 counts as transparent, while Opaque and Transparent
        // overrule it in both directions.
        var m = new Material(Color.White.WithAlpha(alpha)) { Blend = mode };
        Assert.Equal(transparent, m.IsTransparent);
    }

    /// <summary>
    /// One entry per way of changing a mesh, each applied to a fresh triangle of three vertices.
    /// The "in place" entry needs MarkModified because the mesh cannot notice a write to an element
    /// of its array. A new mutating member needs an entry here to be covered.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Mutations => new()
    {
        { "vertices", m => m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY } },
        { "normals", m => m.Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ } },
        { "uv", m => m.Uv = new Vector2[3] },
        { "colours", m => m.Colors = new Color[3] },
        { "triangles", m => m.Triangles = new[] { 0, 1, 2 } },
        { "sub-mesh", m => m.SetTriangles(new[] { 0, 2, 1 }, 1) },
        { "in place", m => { m.Vertices[0] = Vector3.One; m.MarkModified(); } },
        { "normals recalculated", m => m.RecalculateNormals() },
        { "bounds", m => m.RecalculateBounds() },
        { "clear", m => m.Clear() },
        { "geometry", m => m.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, null, new[] { 0, 1, 2 }) },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void Every_change_to_a_mesh_bumps_its_version(string what, Action<Mesh> change)
    {
        var mesh = new Mesh();
        mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, null, new[] { 0, 1, 2 });
        // Read after the geometry is set, so the bump from the setup itself cannot satisfy the
        // check.
        int before = mesh.Version;
        change(mesh);
        // The entry's name is passed as the failure message, since the delegate would not say
        // which change failed.
        Assert.True(mesh.Version > before, what);
    }

    [Fact]
    public void Changing_a_primitive_mesh_turns_it_into_generated_data_and_leaves_other_primitives_alone()
    {
        var a = Mesh.Create(PrimitiveType.Cube);
        var b = Mesh.Create(PrimitiveType.Cube);
        Assert.Equal(PrimitiveType.Cube, a.Primitive);
        int v = a.Version;
        // Writes straight into the mesh's own array. If Create handed the same array to both
        // cubes, the last assertion would fail, as b would be doubled too.
        a.Vertices[0] *= 2f;
        a.MarkModified();
        Assert.Null(a.Primitive);
        Assert.True(a.Version > v);
        Assert.Equal(PrimitiveType.Cube, b.Primitive);
        Assert.NotEqual(a.Vertices[0], b.Vertices[0]);
    }

    [Fact]
    public void Generated_bounds_follow_the_vertices()
    {
        var m = new Mesh { Vertices = new[] { new Vector3(-1, 2, 3), new Vector3(4, -5, 6), new Vector3(0, 0, -7) } };
        // Each axis is taken on its own: x runs from -1 to 4, y from -5 to 2 and z from -7 to 6,
        // so neither corner is one of the vertices. No call to RecalculateBounds is needed.
        Assert.Equal(new Vector3(-1, -5, -7), m.Bounds.Min);
        Assert.Equal(new Vector3(4, 2, 6), m.Bounds.Max);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitives_fill_their_stated_bounds_and_face_outwards(PrimitiveType kind)
    {
        var m = Mesh.Create(kind);
        Assert.Null(m.Validate());
        // Both start from a real vertex, not from zero, which could wrongly widen the box of a
        // mesh that does not reach the origin.
        Vector3 min = m.Vertices[0], max = m.Vertices[0];
        foreach (var v in m.Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var stated = PrimitiveMeshes.BoundsOf(kind);
        Assert.True(Vector3.Distance(stated.Min, min) < 1e-5f, $"min {min} vs {stated.Min}");
        Assert.True(Vector3.Distance(stated.Max, max) < 1e-5f, $"max {max} vs {stated.Max}");
        Assert.Equal(stated, m.Bounds);

        // front faces: (b - a) x (c - a) agrees with the vertex normals, and points away from the centre on closed shapes
        var t = m.Triangles;
        int faces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.Vertices[t[i]], b = m.Vertices[t[i + 1]], c = m.Vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area, where corners coincide, have no usable direction and
            // are skipped. The squared length is four times the squared area.
            if (face.LengthSquared() < 1e-12f) continue;
            faces++;
            Assert.True(Vector3.Dot(face, m.Normals[t[i]] + m.Normals[t[i + 1]] + m.Normals[t[i + 2]]) > 0f, $"triangle {i / 3} winds against its normals");
            // On a closed shape around the origin, the vector to a triangle's centre points
            // outwards, so a positive dot product means it faces out. Flat shapes have no inside,
            // and the test makes no sense for them.
            if (kind is not (PrimitiveType.Plane or PrimitiveType.Quad))
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"triangle {i / 3} faces inwards");
        }
        // Guards against passing because the loop skipped everything: even a flat square needs two
        // triangles.
        Assert.True(faces >= 2);
        foreach (var n in m.Normals) Assert.Equal(1f, n.Length(), 4);
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_stated_way(PrimitiveType kind, float x, float y, float z)
    {
        var m = Mesh.Create(kind);
        var t = m.Triangles;
        // Takes the direction from the winding of the first triangle, not from the stored normals.
        var face = Vector3.Normalize(Vector3.Cross(m.Vertices[t[1]] - m.Vertices[t[0]], m.Vertices[t[2]] - m.Vertices[t[0]]));
        Assert.Equal(new Vector3(x, y, z), face);
    }

    [Fact]
    public void Recalculated_normals_of_a_clockwise_triangle_point_at_the_viewer()
    {
        // seen from -z (a camera looking along +z), origin -> up -> right is clockwise
        var m = new Mesh();
        // By the cross product, up x right is (0, 1, 0) x (1, 0, 0) = (0, 0, -1), which points at
        // a viewer on the -z side.
        m.SetGeometry(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, null, null, new[] { 0, 1, 2 });
        m.RecalculateNormals();
        Assert.All(m.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Validate_names_what_the_host_cannot_draw(int[] indices, string expected)
    {
        var m = new Mesh("bad");
        // With three vertices the valid indices are 0 to 2, so 3 is the first one too high and -1
        // the first too low. SetGeometry accepts the bad lists; Validate is what reports them.
        m.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, null, null, indices);
        Assert.Contains(expected, m.Validate());
        // The indices are put right first, so the message about normals cannot be hidden behind an
        // index error. Two normals for three vertices is the mismatch.
        m.Triangles = new[] { 0, 1, 2 };
        m.Normals = new Vector3[2];
        Assert.Contains("normals", m.Validate());
    }

    [Fact]
    public void Texture_pixels_count_rows_from_the_bottom_and_store_the_top_row_first()
    {
        // Pixel (x, y) is stored at index (2 - y) * 2 + x, four bytes each. Hence (0, 2) is pixel
        // 0, and (1, 0) is pixel 5 at bytes 20 to 23.
        var t = new Texture2D(2, 3);
        int v = t.Version;
        t.SetPixel(1, 0, Color.Red);   // bottom right
        t.SetPixel(0, 2, Color.Blue);  // top left
        t.Apply();
        Assert.True(t.Version > v);
        Assert.Equal(Color.Red, t.GetPixel(1, 0));
        var px = t.Pixels!;
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px[0..4]);            // first stored pixel: top left
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[(5 * 4)..(6 * 4)]); // last stored pixel: bottom right
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
    }

    [Fact]
    public void A_png_texture_takes_its_size_from_the_header_and_rejects_other_bytes()
    {
        byte[] png = TinyPng(5, 7);
        var t = Texture2D.FromPng(png)!;
        Assert.Equal((5, 7), (t.Width, t.Height));
        Assert.Same(png, t.EncodedPng);
        // A PNG texture keeps the encoded bytes and has no decoded pixels, which is why GetPixel
        // throws InvalidOperationException below.
        Assert.Null(t.Pixels);
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));

        // Twenty bytes end right after the width: 8 of signature, 4 of length, 4 of type and 4 of
        // width. The height is missing.
        Assert.Null(Texture2D.FromPng(png[..20]));
        Assert.Null(Texture2D.FromPng("GIF89a-not-a-png-at-all-really"u8.ToArray()));
        int v = t.Version;
        // A failed load must leave the texture as it was, with neither its version nor its size
        // changed.
        Assert.False(t.LoadImage(new byte[64]));
        Assert.Equal(v, t.Version);
        Assert.Equal((5, 7), (t.Width, t.Height));
    }

    // 2x2 from RGBA bytes, top row first: top = red, green; bottom = blue, white
    [Theory]
    [InlineData(TextureWrapMode.Repeat, 2, 0, 0f, 0f, 1f)]   // wraps to (0, 0): bottom left, blue
    [InlineData(TextureWrapMode.Repeat, -1, 1, 0f, 1f, 0f)]  // wraps to (1, 1): top right, green
    [InlineData(TextureWrapMode.Repeat, 0, 3, 1f, 0f, 0f)]   // wraps to (0, 1): top left, red
    [InlineData(TextureWrapMode.Clamp, 5, -4, 1f, 1f, 1f)]   // clamps to (1, 0): bottom right, white
    [InlineData(TextureWrapMode.Clamp, -3, 9, 1f, 0f, 0f)]   // clamps to (0, 1): top left, red
    public void A_texture_over_rgba_bytes_reads_outside_pixels_as_its_wrap_mode_says(
        TextureWrapMode wrap, int x, int y, float r, float g, float b)
    {
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        var t = new Texture2D(2, 2, rgba) { WrapMode = wrap };
        // The texture works on the caller's array without copying it, so later writes to that
        // array reach the texture.
        Assert.Same(rgba, t.Pixels);
        Assert.Equal(new Color(r, g, b), t.GetPixelWrapped(x, y));
        // A 2x2 texture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Texture2D(2, 2, new byte[15]));
    }

    /// <summary>A well-formed PNG of the given size (grey, 8-bit), written with the runtime's zlib.</summary>
    static byte[] TinyPng(int w, int h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Width and height take four bytes each, big-endian, followed by five single-byte fields.
        // The ones left at zero choose grey, the standard compression and filter methods, and no
        // interlacing.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // bit depth, colour type 0 (grey)
        Chunk(ms, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The zlib stream must be closed before raw is read, or its last bytes would be missing;
        // the final true keeps raw open after that. Each row is one filter byte plus w grey bytes,
        // so 5x7 gives 6 * 7 = 42.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Fastest, true))
            z.Write(new byte[(w + 1) * h]);
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data, checksum. The length counts the data alone, while
    /// the checksum covers type and data, so an empty IEND has length 0 and still a checksum over
    /// four bytes.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        // CRC-32 worked out bit by bit, lowest bit first. It starts with all bits set and is
        // inverted when written, as PNG requires.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in body)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        var c = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(c, ~crc);
        s.Write(c);
    }
}
