/*
 * Measures how near the whole game comes to a minimal draw loop over the same level scene, and
 * writes the ratio to the results. Run is the parent: for each window size it starts two child
 * processes in turn, this assembly with --in-window and the game's host, and reads fps and CPU
 * time from the JSON report each one leaves. InWindow is the child: it settles the scene headless,
 * opens a window, turns the render list into Call records and replays them through eight shader
 * variants. The window must be open before shaders, meshes or the shadow map are made, as they
 * need its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Bench.Scenes;
using Desktop;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RenderBatch = Platform.Rendering.RenderBatch;

namespace Bench.Bare;

/// <summary>
/// The level scene's draw calls replayed by a bare Raylib-cs loop, beside the whole game in the same window size:
/// the scene is built headless once, its render list taken for the main camera, and the window then draws only
/// those meshes with the host's shaders and its shadow pass (no game update, no list building, no interface) as
/// fast as it can. The whole game runs the same scene through the host with <c>--fps-report</c>.
/// </summary>
static unsafe class BareBench
{
    /// <summary>
    /// Warm-up frames are drawn but not timed, so a run of 900 frames averages 870 intervals.
    /// Settle frames are headless engine frames of 1/60 s, one second of game time before the
    /// render list is taken.
    /// </summary>
    const int DefaultFrames = 900, Warmup = 30, SettleFrames = 60;
    static readonly (int W, int H)[] Sizes = [(1280, 720), (1920, 1080)];

    /// <summary>
    /// Exit code 2 means xvfb-run is missing, 1 that a ratio target was missed, 0 that all were
    /// met. In child mode the code is InWindow's.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = DefaultFrames, rounds = 3;
        // Order matters here: --in-window returns at once with the frame count read so far, so
        // --frames has to stand before it, as Bare passes it. Unknown arguments are skipped.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i]);
            else if (args[i] == "--in-window" && i + 3 < args.Length)
                return InWindow(int.Parse(args[i + 1]), int.Parse(args[i + 2]), frames, args[i + 3]);
        }
        // The child mode has already returned above, so just the parent needs xvfb-run and a build
        // of the game.
        if (GameBinary.XvfbRun() == null)
        {
            Console.Error.WriteLine("bare: xvfb-run is not installed (apt-get install xvfb xauth)");
            return 2;
        }
        string game = GameBinary.Build();
        // Bare launches this path, so the child runs the same build of the code as its parent.
        string self = typeof(BareBench).Assembly.Location;
        return Results.InScratch(dir =>
        {
            var rows = new List<string>
            {
                "| window | bare fps | game fps | game / bare | bare cpu ms/frame | game cpu ms/frame | load average |",
                "|---|---:|---:|---:|---:|---:|---:|",
            };
            var ratios = new List<(string Size, double Ratio)>();
            foreach (var (w, h) in Sizes)
            {
                // the two side by side, round after round, so that other load on the machine falls on both alike
                var bare = new List<(double Fps, double Cpu)>();
                var whole = new List<(double Fps, double Cpu)>();
                for (int r = 0; r < rounds; r++)
                {
                    bare.Add(Bare(self, dir, w, h, frames));
                    whole.Add(WholeGame(game, dir, w, h, frames));
                }
                var b = Median(bare);
                var g = Median(whole);
                // The ratio is taken between the two medians, not as a median of per-round ratios.
                // Bare at 200 fps and the game at 190 give 0.95, which just meets the target.
                double ratio = g.Fps / b.Fps;
                ratios.Add(($"{w}x{h}", ratio));
                rows.Add($"| {w}x{h} | {b.Fps:0.0} | {g.Fps:0.0} | {ratio:0.00} | {b.Cpu:0.0} | {g.Cpu:0.0} | {LoadAverage()} |");
            }
            string table = string.Join("\n", rows);
            Console.WriteLine(table);
            // The unrounded ratio is tested while the text is rounded: 0.949 prints as 0.95 and
            // still misses.
            var targets = ratios.Select(r => new SceneBench.Target($"whole game >= 0.95 of the bare program at {r.Size}", r.Ratio >= 0.95, $"{r.Ratio:0.00}")).ToList();
            foreach (var t in targets) Console.WriteLine(t.Line);
            Results.WriteSection("bare", Results.Section("Whole game against a bare Raylib-cs program",
            [
                "`dotnet run -c Release --project bench -- bare [--frames N] [--rounds N]`: the level scene (level 1, as it",
                "opens on its briefing) built headless, its render list for the main camera taken once and replayed",
                "by a bare Raylib-cs loop in a window under `xvfb-run` (the same meshes, the host's lit shaders, its",
                "shadow-map pass and its depth fill under the briefing panel, no game update, no interface), beside the",
                "game's Release host on the same scene",
                $"(`--fps-report`, unpaced), {frames} frames each, the first {Warmup} left out; the median of {rounds} rounds taken",
                "in turn (bare, game, bare, ...). Process time (all threads, Mesa's included) per frame is the steadier",
                "figure on a shared machine.",
            ], table, targets.Select(t => t.Line)));
            return targets.All(t => t.Met != false) ? 0 : 1;
        });
    }

    /// <summary>
    /// Sorts fps and CPU time separately, so the two results may come from different rounds. Index
    /// Count / 2 is the middle of an odd count (1 of 3) and the upper middle of an even one (2 of
    /// 4); the list must not be empty.
    /// </summary>
    static (double Fps, double Cpu) Median(List<(double Fps, double Cpu)> runs)
    {
        var fps = runs.Select(r => r.Fps).Order().ToList();
        var cpu = runs.Select(r => r.Cpu).Order().ToList();
        return (fps[fps.Count / 2], cpu[cpu.Count / 2]);
    }

    static string LoadAverage() => RenderBench.LoadAverage();

    /// <summary>
    /// Starts the child and reads back two of the keys InWindow writes. The report's name holds
    /// just the window size, so each round overwrites the last; a failing exit code or a missing
    /// file throws with the child's output.
    /// </summary>
    static (double, double) Bare(string self, string dir, int w, int h, int frames)
    {
        string report = Path.Combine(dir, $"bare-{w}x{h}.json");
        var (code, output) = GameBinary.Run(self, dir, true, "bare", "--frames", frames.ToString(), "--in-window", w.ToString(), h.ToString(), report);
        if (code != 0 || !File.Exists(report)) throw new InvalidOperationException($"bare run at {w}x{h} failed ({code}):\n{output}");
        var r = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
        return (r.GetProperty("fps").GetDouble(), r.GetProperty("cpuMsPerFrame").GetDouble());
    }

    /// <summary>
    /// Counterpart of Bare for the game's host, with the same frame count and window size. Each run
    /// gets a fresh directory, so a report found there can't come from an earlier round.
    /// </summary>
    static (double, double) WholeGame(string dll, string dir, int w, int h, int frames)
    {
        string run = Path.Combine(dir, $"game-{Guid.NewGuid():N}");
        Directory.CreateDirectory(run);
        string report = Path.Combine(run, "fps.json");
        var (code, output) = GameBinary.Run(dll, run, true, "--offline", "--scene", SceneBench.LevelScene, "--window", $"{w}x{h}",
            "--frames", frames.ToString(), "--fps-report", report);
        if (code != 0 || !File.Exists(report)) throw new InvalidOperationException($"game run at {w}x{h} failed ({code}):\n{output}");
        var r = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
        return (r.GetProperty("fps").GetDouble(), r.GetProperty("cpuMsPerFrame").GetDouble());
    }

    /// <summary>One draw call as the host makes it: a mesh with one matrix, or instanced with the colour in each matrix.</summary>
    sealed record Call(RlMesh Mesh, Matrix4x4[] Matrices, Color Color, bool Mirrored, bool Textured, bool Unlit, bool Shadowed);

    /// <summary>
    /// One variant of the lit shader with a material of its own and its uniform locations, looked
    /// up once. A location is -1 when the variant lacks that uniform, so callers can test for a
    /// negative value before setting it.
    /// </summary>
    sealed class Lit
    {
        public readonly Shader Shader;
        public Material Material;
        public readonly int EyePos, SunDir, SunColor, Ambient, FogColor, FogCurve, Unlit, UvTransform, ShadowMapLoc, LightVP, ShadowTexel;

        public Lit(bool instanced, bool textured, bool shadow)
        {
            var (vs, fs) = Shaders.Lit(instanced, textured, shadow);
            Shader = LoadShaderFromMemory(vs, fs);
            // DrawMeshInstanced feeds the per-instance matrices to the attribute stored in the
            // MatrixModel slot, so the slot must hold this attribute and not a uniform. Locs
            // points to native memory, which the material's copy of the shader shares.
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
            EyePos = GetShaderLocation(Shader, "eyePos"); SunDir = GetShaderLocation(Shader, "sunDir");
            SunColor = GetShaderLocation(Shader, "sunColor"); Ambient = GetShaderLocation(Shader, "ambient");
            FogColor = GetShaderLocation(Shader, "fogColor"); FogCurve = GetShaderLocation(Shader, "fogCurve");
            Unlit = GetShaderLocation(Shader, "unlit"); UvTransform = GetShaderLocation(Shader, "uvTransform");
            ShadowMapLoc = GetShaderLocation(Shader, "shadowMap"); LightVP = GetShaderLocation(Shader, "lightVP");
            ShadowTexel = GetShaderLocation(Shader, "shadowTexel");
        }
    }

    /// <summary>
    /// The child process: builds the scene, draws the given number of frames (fewer if the window
    /// is closed) and writes the averages to reportPath.
    /// </summary>
    static int InWindow(int w, int h, int frames, string reportPath)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(reportPath))!;
        using var engine = SceneBench.NewEngine(Path.Combine(dir, $"bare-{w}x{h}"));
        global::Game.Ads.AdsHost.Attach(engine);
        global::Game.Settings.PlayerSettings.Attach(engine);
        // Scenes are registered before Load asks for one by name.
        global::Game.Scenes.BuildList.Register(engine);
        engine.Rendering.SetScreenSize(w, h);
        engine.Scenes.Load(SceneBench.LevelScene);
        for (int i = 0; i < SettleFrames; i++) engine.Frame(1.0 / 60.0);

        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(w, h, "bare");
        // A target of 0 turns off raylib's frame cap, so the loop is limited by the work alone.
        SetTargetFPS(0);
        var world = engine.Rendering;
        world.SetScreenSize(w, h);
        var camera = world.ActiveCamera ?? throw new InvalidOperationException("the level scene has no camera");
        var meshes = new GpuMeshes(engine.Log);
        var shadowMap = new ShadowMap(engine.Log);
        var list = new RenderList { ShadowMapped = shadowMap.Ready && world.ShadowMapAllowed };
        float aspect = (float)w / h;
        list.Build(world, camera, aspect);
        // Both are needed: a usable, allowed map and a light to cast from. Otherwise the shadow
        // pass is skipped and every call takes an unshadowed variant.
        bool mapped = list.ShadowMapped && list.ShadowLight != null;

        // Casters pass false because the depth pass does not look at Shadowed.
        var casters = Calls(list.ShadowBatches, list.Shadows, meshes, list, false);
        var opaque = Calls(list.OpaqueBatches, list.Opaque, meshes, list, mapped);
        var transparent = Calls(list.TransparentBatches, list.Transparent, meshes, list, mapped);
        var lit = new Lit[8];
        // The index is three bits: 4 instanced, 2 textured, 1 shadowed. Variant 5 is instanced,
        // untextured and shadowed. DrawLit builds its index from the same bits, so change both
        // together.
        for (int v = 0; v < 8; v++) lit[v] = new Lit((v & 4) != 0, (v & 2) != 0, (v & 1) != 0);

        // the frame's fixed state, as the host sets it
        var s = world.Settings;
        var sun = world.Sun;
        // Without a sun the light colour is zero and the direction is merely a valid unit vector
        // pointing down.
        Vector3 sunDir = sun != null ? RightHandedSpace.Point(Vector3.Normalize(sun.Direction)) : -Vector3.UnitY;
        Vector3 sunColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        var fog = FogCurve(s, world.DrawDistance);
        RightHandedSpace.Camera(camera.Transform.Position, camera.Transform.Rotation, out var eye, out var target, out var up);
        // The near plane is kept at 0.001 or more, because a perspective projection with a near
        // plane of zero has no usable depth.
        float near = MathF.Max(camera.NearClipPlane, 1e-3f), far = world.FarPlane(camera);
        // Raymath wants the vertical angle in radians: 60 degrees becomes about 1.047. The clamp
        // keeps the tangent of the half angle finite and above zero.
        var projection = Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, near, far);
        var view = Raymath.MatrixLookAt(eye, target, up);
        var bg = camera.BackgroundColor;
        var clear = new Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
        var sunDirRh = RightHandedSpace.Point(Vector3.Normalize(list.ShadowLight?.Direction ?? -Vector3.UnitY));
        var focus = RightHandedSpace.Point(list.ShadowFocus);
        // Uniform values stay in a shader until they are set again, so what doesn't change between
        // frames is set once here, outside the timed loop.
        foreach (var l in lit)
        {
            SetShaderValue(l.Shader, l.EyePos, eye, ShaderUniformDataType.Vec3);
            SetShaderValue(l.Shader, l.SunDir, sunDir, ShaderUniformDataType.Vec3);
            SetShaderValue(l.Shader, l.SunColor, sunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(l.Shader, l.Ambient, new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B), ShaderUniformDataType.Vec3);
            SetShaderValue(l.Shader, l.FogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
            SetShaderValue(l.Shader, l.FogCurve, fog, ShaderUniformDataType.Vec4);
            if (l.UvTransform >= 0) SetShaderValue(l.Shader, l.UvTransform, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        }

        // the game paints its briefing panel over the view and shades nothing under it: so does this loop
        var hidden = new Rectangle[32];
        // Found once, since nothing updates the interface during the loop. The array's length caps
        // the rectangles at 32, and the part in use is sliced by hiddenCount.
        int hiddenCount = UiOccluders.Find(engine.Ui.DrawList, Platform.UI.CanvasMapping.For(new Vector2(w, h)), hidden, out _, out _);

        Console.WriteLine($"bare: {engine.Ui.DrawList.Count} interface commands, {hiddenCount} hidden rectangles");
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        TimeSpan cpu0 = default;
        for (int frame = 1; frame <= frames && !WindowShouldClose(); frame++)
        {
            BeginDrawing();
            // Raylib's own window projection, kept because the shadow and scene passes replace it.
            // It is put back after each of them, so that raylib's later drawing lands in window
            // coordinates.
            var windowProjection = Rlgl.GetMatrixProjection();
            // every caster into the map each frame, before the window's clear as the game does
            if (mapped)
            {
                shadowMap.Aim(focus, sunDirRh, list.ShadowBoxRadius);
                shadowMap.Begin();
                // Culling is the reverse of DrawLit's: 0 culls front faces, so the map holds back
                // faces, which lessens self-shadowing on lit sides. A mirrored matrix flips the
                // winding, hence 1 for those.
                foreach (var c in casters) Draw(c, shadowMap.SingleMaterial, shadowMap.InstancedMaterial, c.Mirrored ? 1 : 0);
                shadowMap.End();
                // The shadow pass leaves its own culling, viewport and matrices behind; without
                // these lines the clear and the depth fill would work with the map's state.
                Rlgl.SetCullFace(1);
                Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
                Rlgl.SetMatrixProjection(windowProjection);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            }
            ClearBackground(clear);
            // Goes after the clear, which would wipe it, and before the scene, whose pixels under
            // the panel then fail the depth test and are not shaded.
            if (hiddenCount > 0) UiOccluders.DepthFill(hidden.AsSpan(0, hiddenCount));
            // Flushes what raylib has batched so far; once the matrices change, it would be drawn
            // with the scene's camera.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            if (mapped)
            {
                foreach (var l in lit)
                {
                    // Variants without the shadow map have no lightVP uniform and are passed over.
                    if (l.LightVP < 0) continue;
                    SetShaderValueMatrix(l.Shader, l.LightVP, shadowMap.LightViewProjection);
                    SetShaderValue(l.Shader, l.ShadowTexel, ShadowMap.Texel, ShaderUniformDataType.Float);
                    SetShaderValue(l.Shader, l.ShadowMapLoc, ShadowMap.Slot, ShaderUniformDataType.Int);
                }
                Rlgl.ActiveTextureSlot(ShadowMap.Slot);
                Rlgl.EnableTexture(shadowMap.DepthTexture);
                // Makes slot 0 active again, so that later texture calls don't replace the shadow
                // map in its slot.
                Rlgl.ActiveTextureSlot(0);
            }
            foreach (var c in opaque) DrawLit(c, lit);
            // Transparent calls come after the opaque ones and still test depth, so walls hide
            // them, but they write none and so can't hide each other. Their order is the render
            // list's.
            Rlgl.DisableDepthMask();
            foreach (var c in transparent) DrawLit(c, lit);
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            if (mapped)
            {
                Rlgl.ActiveTextureSlot(ShadowMap.Slot);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(windowProjection);
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            // Has to run before EndDrawing swaps the buffers, while the finished frame can still
            // be read.
            if (frame == frames && Environment.GetEnvironmentVariable("BARE_SCREENSHOT") is { Length: > 0 } shot)
            {
                var image = LoadImageFromScreen();
                ExportImage(image, shot);
                UnloadImage(image);
            }
            EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            // CPU time starts at the end of the last warm-up frame, where the first timed interval
            // starts too, so both figures cover the same frames. With no more frames than the
            // warm-up, nothing is timed and the report says 0 fps.
            if (frame == Warmup) cpu0 = Environment.CpuUsage.TotalTime;
            if (frame > Warmup) times.Add(now - last);
            last = now;
        }
        // Process time of all threads, so it can exceed the frame's wall time. Max avoids dividing
        // by zero when nothing was timed.
        double cpu = (Environment.CpuUsage.TotalTime - cpu0).TotalMilliseconds / Math.Max(1, times.Count);
        // The fps figure comes from the mean interval, not from averaged rates: 870 frames in 4350
        // ms are 5 ms each, or 200 fps.
        double mean = times.Count > 0 ? times.Average() : 0;
        File.WriteAllText(reportPath, JsonSerializer.Serialize(new Dictionary<string, double>
        {
            ["fps"] = mean > 0 ? 1000.0 / mean : 0, ["meanMs"] = mean, ["cpuMsPerFrame"] = cpu,
            ["calls"] = casters.Count + opaque.Count + transparent.Count,
        }));
        // Graphics objects are freed before CloseWindow destroys the context they belong to.
        shadowMap.Dispose();
        meshes.Dispose();
        foreach (var l in lit) UnloadShader(l.Shader);
        CloseWindow();
        return 0;
    }

    /// <summary>
    /// Turns each batch, a Start and Count into items, into one draw call with its matrices worked
    /// out beforehand, so the timed loop does no conversion.
    /// </summary>
    static List<Call> Calls(ReadOnlySpan<RenderBatch> batches, ReadOnlySpan<RenderItem> items, GpuMeshes meshes, RenderList list, bool mapped)
    {
        var calls = new List<Call>();
        foreach (var b in batches)
        {
            var mesh = meshes.Get(b.Key);
            // Nothing to draw for an empty mesh, so the batch makes no call.
            if (mesh.VertexCount == 0) continue;
            var m = new Matrix4x4[b.Count];
            bool shadowed = false;
            for (int i = 0; i < b.Count; i++)
            {
                ref readonly var item = ref items[b.Start + i];
                // System.Numerics keeps translation in the fourth row, raylib's matrix in the
                // fourth column, hence the transpose. The fourth row is then the constant 0, 0, 0,
                // 1.
                m[i] = Matrix4x4.Transpose(RightHandedSpace.Matrix(item.World));
                // Instances share one material, so each carries its colour in that constant row. A
                // single item keeps a plain matrix and is coloured through its material.
                if (b.Count > 1) { m[i].M41 = item.Color.R; m[i].M42 = item.Color.G; m[i].M43 = item.Color.B; m[i].M44 = item.Color.A; }
                // One item within reach of the shadow box puts the whole batch on the shadowed
                // variant, as a batch is one draw with one shader.
                if (mapped && !b.Key.Unlit && InShadowBox(item.Renderer.Bounds, list)) shadowed = true;
            }
            var c = items[b.Start].Color;
            // Channels are truncated to bytes, so 0.5 becomes 127. Instanced calls get white,
            // leaving the colours in their matrices unchanged.
            calls.Add(new Call(mesh, m, b.Count == 1 ? new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)) : Color.White,
                b.Key.Mirrored, b.Key.Texture != null, b.Key.Unlit, shadowed));
        }
        return calls;
    }

    /// <summary>
    /// Tells whether an item's bounding sphere comes near the shadow box, seen along the light. It
    /// errs towards yes: a wrong yes costs a dearer shader, a wrong no would lose a shadow.
    /// ShadowLight must not be null, which mapped ensures.
    /// </summary>
    static bool InShadowBox(Bounds b, RenderList list)
    {
        var l = Vector3.Normalize(list.ShadowLight!.Direction);
        var v = b.Center - list.ShadowFocus;
        // Drops the part along the light, leaving the distance from the axis through the focus, so
        // height along the light doesn't matter.
        v -= l * Vector3.Dot(v, l);
        // About the square root of two times the half width reaches the box's corners, plus a
        // margin of 1 and the item's radius. A radius of 20 and extents (1, 2, 2) give 28.29 + 1 +
        // 3 = 32.29.
        float r = list.ShadowBoxRadius * 1.4143f + 1f + b.Extents.Length();
        return v.LengthSquared() <= r * r;
    }

    /// <summary>
    /// Depth-pass draw. Culling is set on each call because neighbours may differ in mirroring;
    /// fixed pins the matrices while native code reads them.
    /// </summary>
    static void Draw(Call c, Material single, Material instanced, int cull)
    {
        Rlgl.SetCullFace(cull);
        if (c.Matrices.Length == 1) DrawMesh(c.Mesh, single, c.Matrices[0]);
        else fixed (Matrix4x4* p = c.Matrices) DrawMeshInstanced(c.Mesh, instanced, p, c.Matrices.Length);
    }

    static void DrawLit(Call c, Lit[] lit)
    {
        // A single textured, shadowed mesh gives 0 | 2 | 1 = variant 3.
        var l = lit[(c.Matrices.Length > 1 ? 4 : 0) | (c.Textured ? 2 : 0) | (c.Shadowed ? 1 : 0)];
        // Calls share the variants, so the flag is set each time, or a lit mesh would inherit the
        // unlit state of the one before.
        SetShaderValue(l.Shader, l.Unlit, c.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        l.Material.Maps[(int)MaterialMapIndex.Albedo].Color = c.Color;
        var m = l.Material;
        Rlgl.SetCullFace(c.Mirrored ? 0 : 1);
        if (c.Matrices.Length == 1) DrawMesh(c.Mesh, m, c.Matrices[0]);
        else fixed (Matrix4x4* p = c.Matrices) DrawMeshInstanced(c.Mesh, m, p, c.Matrices.Length);
    }

    // the host's fog curve (SceneRenderer.FogCurve), for the exponential-squared fog the level uses
    static Vector4 FogCurve(RenderSettings s, float drawDistance)
    {
        // 1 / ln 2, which turns an exponent of e into one of 2: exp(-x) equals 2^(-1.4427x).
        const float log2E = 1.442695041f;
        // A density of 0.02 gives 0.0004 * 1.4427, about 0.00058; without fog the term is 0.
        float k2 = s.Fog ? s.FogDensity * s.FogDensity * log2E : 0f;
        // A finite draw distance sets a least fog: 2^-5.644 is about 0.02, so some 2 % of the
        // scene's colour is left at that distance. For 100 units the floor is 0.00056; the denser
        // of the two wins.
        if (float.IsFinite(drawDistance) && drawDistance > 0f) k2 = MathF.Max(k2, 5.644f / (drawDistance * drawDistance));
        return s.Fog || float.IsFinite(drawDistance) ? new Vector4(0f, 0f, k2, 0f) : new Vector4(1f, 0f, 0f, 0f);
    }
}
