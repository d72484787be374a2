using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Platform.Rendering.Color;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using RenderBatch = Platform.Rendering.RenderBatch;

namespace Desktop;

/// <summary>
/// Draws the active camera's view of the engine: the sun's shadow map (planar shadows where the GL has no depth
/// framebuffer), opaque batches, then transparent batches back to front. A batch of one draws with its own matrix; larger batches draw instanced with the colour in the instance
/// matrix. Poses cross into raylib's right-handed space through <see cref="RightHandedSpace"/>.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    const int CullFront = 0, CullBack = 1;

    /// <summary>One variant of the lit shader (see <see cref="Shaders.Lit"/>) with its material.</summary>
    sealed class LitShader
    {
        public Shader Shader;
        public Material Material;
        public readonly bool Shadowed;
        readonly int eyePos, sunDir, sunColor, ambient, fogColor, fogCurve, unlit, uvTransform;
        readonly int shadowMapLoc, lightVP, shadowTexel;

        public LitShader(bool instanced, bool textured, bool shadow)
        {
            var (vs, fs) = Shaders.Lit(instanced, textured, shadow);
            Shader = LoadShaderFromMemory(vs, fs);
            if (!IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile (see the log above)");
            // raylib takes the instance-matrix attribute slot from the model-matrix location
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Shadowed = shadow;
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
            eyePos = GetShaderLocation(Shader, "eyePos");
            sunDir = GetShaderLocation(Shader, "sunDir");
            sunColor = GetShaderLocation(Shader, "sunColor");
            ambient = GetShaderLocation(Shader, "ambient");
            fogColor = GetShaderLocation(Shader, "fogColor");
            fogCurve = GetShaderLocation(Shader, "fogCurve");
            unlit = GetShaderLocation(Shader, "unlit");
            uvTransform = GetShaderLocation(Shader, "uvTransform");
            shadowMapLoc = GetShaderLocation(Shader, "shadowMap");
            lightVP = GetShaderLocation(Shader, "lightVP");
            shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        }

        public void SetShadow(Matrix4x4 lightViewProjection)
        {
            if (!Shadowed) return;
            SetShaderValueMatrix(Shader, lightVP, lightViewProjection);
            SetShaderValue(Shader, shadowTexel, ShadowMap.Texel, ShaderUniformDataType.Float);
            SetShaderValue(Shader, shadowMapLoc, ShadowMap.Slot, ShaderUniformDataType.Int);
        }

        public void SetFrame(Vector3 eye, Vector3 sun, Vector3 sunRgb, Vector3 ambientRgb, Vector3 fogRgb, Vector4 fog)
        {
            SetShaderValue(Shader, eyePos, eye, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, sunDir, sun, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, sunColor, sunRgb, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, ambient, ambientRgb, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, fogCurve, fog, ShaderUniformDataType.Vec4);
        }

        public void SetBatch(RlTexture texture, Vector4 uv, float unlitValue)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            if (uvTransform >= 0) SetShaderValue(Shader, uvTransform, uv, ShaderUniformDataType.Vec4);
            SetShaderValue(Shader, unlit, unlitValue, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            // the default material's texture is raylib's own; only the shader is ours
            UnloadShader(Shader);
        }
    }

    // indexed by Variant(instanced, textured, shadowed)
    readonly LitShader[] lit = new LitShader[8];
    static int Variant(bool instanced, bool textured, bool shadowed) => (instanced ? 4 : 0) | (textured ? 2 : 0) | (shadowed ? 1 : 0);

    readonly ShadowMap? shadowMap;
    readonly ShadowCasterCache kept = new();
    // the live map's texels the moving casters drew into, this frame's and last frame's
    ShadowMap.TexelRect[] touched = new ShadowMap.TexelRect[32], lastTouched = new ShadowMap.TexelRect[32];
    int touchedCount, lastTouchedCount;
    readonly RlTexture white;
    readonly GpuMeshes meshes;
    readonly GpuTextures textures;
    readonly RenderList list = new();
    Matrix4x4[] instanceMatrices = new Matrix4x4[256];
    int[] order = new int[128];
    float[] nearest = new float[128];

    public SceneRenderer(Log log, bool useShadowMap = true)
    {
        for (int v = 0; v < lit.Length; v++) lit[v] = new LitShader((v & 4) != 0, (v & 2) != 0, (v & 1) != 0);
        white = lit[0].Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        meshes = new GpuMeshes(log);
        textures = new GpuTextures(log);
        if (useShadowMap) shadowMap = new ShadowMap(log);
    }

    public RenderList List => list;

    /// <summary>Clears the screen and draws the 3D view (inside BeginDrawing). <paramref name="hidden"/>: window
    /// rectangles the interface will paint over opaquely, where the view is not shaded.</summary>
    public void Draw(Engine engine, ReadOnlySpan<Rectangle> hidden = default)
    {
        meshes.BeginFrame();
        textures.BeginFrame();
        var world = engine.Rendering;
        var camera = world.ActiveCamera;
        int fbw = GetRenderWidth(), fbh = GetRenderHeight();
        if (camera == null)
        {
            ClearBackground(RlColor.Black);
            return;
        }

        var rect = camera.Viewport.ClampToUnit();
        int vx = (int)MathF.Round(rect.X * fbw), vy = (int)MathF.Round(rect.Y * fbh);
        int vw = (int)MathF.Round(rect.Width * fbw), vh = (int)MathF.Round(rect.Height * fbh);
        bool full = vx == 0 && vy == 0 && vw == fbw && vh == fbh;
        if (vw <= 0 || vh <= 0)
        {
            Clear(camera, full, hidden, vx, vy, vw, vh);
            return;
        }

        float aspect = (float)vw / vh;
        list.ShadowMapped = shadowMap is { Ready: true } && world.ShadowMapAllowed;
        // the kept map is drawn again each time the box moves: a step of a few metres keeps it for many frames
        list.ShadowFocusStep = shadowMap is { CanKeep: true } ? ShadowMap.FocusStep : 0f;
        list.Build(world, camera, aspect);
        bool mapped = list.ShadowMapped && list.ShadowLight != null;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        // the shadow map before the window's clear: software GL then rasterises the clear with the view, in one pass
        // over the window's tiles rather than two
        if (mapped) DrawShadowMap(fbw, fbh);
        else if (shadowMap != null) ForgetKept();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        Clear(camera, full, hidden, vx, vy, vw, vh);
        if (!full) Rlgl.Viewport(vx, vy, vw, vh);
        float near = MathF.Max(camera.NearClipPlane, 1e-3f), far = world.FarPlane(camera);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, near, far));
        RightHandedSpace.Camera(camera.Transform.Position, camera.Transform.Rotation, out var eye, out var target, out var up);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();

        SetFrameUniforms(world, eye);
        if (mapped)
        {
            foreach (var shader in lit) shader.SetShadow(shadowMap!.LightViewProjection);
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.EnableTexture(shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        var opaque = list.Opaque;
        var opaqueBatches = list.OpaqueBatches;
        NearFirst(opaqueBatches, opaque, camera.Transform.Position);
        for (int i = 0; i < opaqueBatches.Length; i++) DrawBatch(opaqueBatches[order[i]], opaque, false, mapped);

        Rlgl.DisableDepthMask();
        var shadows = list.Shadows;
        if (!mapped)
            foreach (var b in list.ShadowBatches) DrawBatch(b, shadows, true, false);
        var transparent = list.Transparent;
        foreach (var b in list.TransparentBatches) DrawBatch(b, transparent, false, mapped);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        if (mapped)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        if (!full) Rlgl.Viewport(0, 0, fbw, fbh);
    }

    static void Clear(Camera camera, bool full, ReadOnlySpan<Rectangle> hidden, int vx, int vy, int vw, int vh)
    {
        if (full)
        {
            ClearBackground(camera.BackgroundColor.ToRl());
            if (hidden.Length > 0) UiOccluders.DepthFill(hidden);
            return;
        }
        ClearBackground(RlColor.Black);
        if (vw <= 0 || vh <= 0) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        ClearBackground(camera.BackgroundColor.ToRl());
        Rlgl.DisableScissorTest();
    }

    /// <summary>The depth pass: the casters seen from the sun, in a box that covers the shadow range ahead of the camera.
    /// The still casters are drawn into the kept map only when they or the box change; each frame the moving ones are
    /// drawn over a copy of it (or the kept map is read as it is when nothing moves).</summary>
    void DrawShadowMap(int fbw, int fbh)
    {
        var sun = list.ShadowLight!;
        Vector3 sunDir = RightHandedSpace.Point(Vector3.Normalize(sun.Direction));
        var map = shadowMap!;
        bool sameBox = map.Aim(RightHandedSpace.Point(list.ShadowFocus), sunDir, list.ShadowBoxRadius);
        var casters = list.Shadows;
        if (!map.CanKeep)
        {
            map.Begin();
            foreach (var b in list.ShadowBatches) DrawDepthBatch(b, casters, default, false);
        }
        else
        {
            // the kept casters are not drawn every frame: their meshes stay uploaded
            foreach (var b in list.ShadowBatches) meshes.Get(b.Key);
            kept.Update(casters, sameBox);
            var still = kept.Still;
            if (!kept.KeptMatches)
            {
                map.BeginKept();
                foreach (var b in list.ShadowBatches) DrawDepthBatch(b, casters, still, true);
                kept.Kept();
            }
            if (kept.MovingCount > 0)
            {
                // the live map differs from the kept one only where last frame's moving casters were drawn
                (touched, lastTouched) = (lastTouched, touched);
                touchedCount = 0;
                for (int i = 0; i < casters.Length; i++)
                    if (!still[i]) Touch(map, casters[i].Renderer.Bounds);
                map.BeginOverKept(lastTouched.AsSpan(0, lastTouchedCount), touched.AsSpan(0, touchedCount));
                lastTouchedCount = touchedCount;
                foreach (var b in list.ShadowBatches) DrawDepthBatch(b, casters, still, false);
            }
            else map.UseKept();
        }
        map.End();
        Rlgl.SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, fbw, fbh);
    }

    /// <summary>Adds the map's texels under <paramref name="b"/> (seen from the sun) to <see cref="touched"/>.</summary>
    void Touch(ShadowMap map, in Bounds b)
    {
        if (touchedCount == touched.Length) Array.Resize(ref touched, touched.Length * 2);
        if (lastTouched.Length < touched.Length) Array.Resize(ref lastTouched, touched.Length);
        touched[touchedCount++] = map.TexelsUnder(b);
    }

    /// <summary>The items of a batch into the bound depth map: all of them when <paramref name="still"/> is empty, else
    /// those whose flag equals <paramref name="which"/>.</summary>
    void DrawDepthBatch(in RenderBatch batch, ReadOnlySpan<RenderItem> items, ReadOnlySpan<bool> still, bool which)
    {
        var key = batch.Key;
        RlMesh mesh = meshes.Get(key);
        if (mesh.VertexCount == 0) return;
        if (instanceMatrices.Length < batch.Count) instanceMatrices = new Matrix4x4[Math.Max(batch.Count, instanceMatrices.Length * 2)];
        int n = 0;
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
            if (still.IsEmpty || still[i] == which)
                instanceMatrices[n++] = Matrix4x4.Transpose(RightHandedSpace.Matrix(items[i].World));
        if (n == 0) return;
        // back faces into the map: the lit faces sit in front of what they store, which keeps acne off them
        Rlgl.SetCullFace(key.Mirrored ? CullBack : CullFront);
        if (n == 1) DrawMesh(mesh, shadowMap!.SingleMaterial, instanceMatrices[0]);
        else fixed (Matrix4x4* p = instanceMatrices) DrawMeshInstanced(mesh, shadowMap!.InstancedMaterial, p, n);
    }

    /// <summary>Puts the opaque batches in <see cref="order"/> nearest first within each queue: software GL skips the
    /// shading of what the depth buffer already hides, so the near things drawn first save the far ones' fill.</summary>
    void NearFirst(ReadOnlySpan<RenderBatch> batches, ReadOnlySpan<RenderItem> items, Vector3 eye)
    {
        if (order.Length < batches.Length)
        {
            order = new int[Math.Max(batches.Length, order.Length * 2)];
            nearest = new float[order.Length];
        }
        for (int b = 0; b < batches.Length; b++)
        {
            float best = float.MaxValue;
            var batch = batches[b];
            for (int i = batch.Start; i < batch.Start + batch.Count; i++)
            {
                var bounds = items[i].Renderer.Bounds;
                best = MathF.Min(best, Vector3.Max(Vector3.Abs(eye - bounds.Center) - bounds.Extents, Vector3.Zero).LengthSquared());
            }
            nearest[b] = best;
            // a stable insertion sort by queue, then distance
            int j = b;
            while (j > 0 && (batches[order[j - 1]].Key.Queue > batch.Key.Queue
                             || (batches[order[j - 1]].Key.Queue == batch.Key.Queue && nearest[order[j - 1]] > best)))
            {
                order[j] = order[j - 1];
                j--;
            }
            order[j] = b;
        }
    }

    void SetFrameUniforms(RenderWorld world, Vector3 eye)
    {
        var s = world.Settings;
        var sun = world.Sun;
        Vector3 sunDir = sun != null ? RightHandedSpace.Point(Vector3.Normalize(sun.Direction)) : -Vector3.UnitY;
        Vector3 sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        var fog = FogCurve(s, world.DrawDistance);
        foreach (var shader in lit) shader.SetFrame(eye, sunDir, sunColor, Rgb(s.AmbientColor), Rgb(s.FogColor), fog);
    }

    /// <summary>The fog's <c>fogCurve</c> uniform: x = a d + b d^2 of the distance d, then the fog's share is x + c
    /// (linear, x = 1) or 1 - 2^-x; off is linear with everything 0. A finite <paramref name="drawDistance"/> thickens
    /// the fog (turning it on if need be) so that the world fades out before it ends there.</summary>
    internal static Vector4 FogCurve(RenderSettings s, float drawDistance)
    {
        const float log2E = 1.442695041f;
        bool limited = float.IsFinite(drawDistance) && drawDistance > 0f;
        if (!s.Fog && !limited) return new Vector4(1f, 0f, 0f, 0f);
        // 98 % fog at the draw distance: 2^-x = 0.02
        const float opaqueX = 5.644f;
        switch (s.Fog ? s.FogMode : FogMode.ExponentialSquared)
        {
            case FogMode.Linear:
                float end = limited ? MathF.Min(s.FogEndDistance, drawDistance) : s.FogEndDistance;
                float start = MathF.Min(s.FogStartDistance, end * 0.5f);
                if (!limited) start = s.FogStartDistance;
                float a = 1f / MathF.Max(end - start, 0.0001f);
                return new Vector4(1f, a, 0f, -start * a);
            case FogMode.Exponential:
                float k = s.Fog ? s.FogDensity * log2E : 0f;
                if (limited) k = MathF.Max(k, opaqueX / drawDistance);
                return new Vector4(0f, k, 0f, 0f);
            default:
                float k2 = s.Fog ? s.FogDensity * s.FogDensity * log2E : 0f;
                if (limited) k2 = MathF.Max(k2, opaqueX / (drawDistance * drawDistance));
                return new Vector4(0f, 0f, k2, 0f);
        }
    }

    /// <summary>Whether any item of the batch may fall inside the shadow map's box, seen along the sun: outside it the
    /// map darkens nothing, so the batch draws with the variant that does not read it.</summary>
    bool InShadowBox(in RenderBatch batch, ReadOnlySpan<RenderItem> items)
    {
        var sun = list.ShadowLight!;
        var l = Vector3.Normalize(sun.Direction);
        var focus = list.ShadowFocus;
        // the box's corner is radius * sqrt 2 from its middle; a metre more for the snap to whole texels
        float reach = list.ShadowBoxRadius * 1.4143f + 1f;
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            var b = items[i].Renderer.Bounds;
            var v = b.Center - focus;
            v -= l * Vector3.Dot(v, l);
            float r = reach + b.Extents.Length();
            if (v.LengthSquared() <= r * r) return true;
        }
        return false;
    }

    void DrawBatch(in RenderBatch batch, ReadOnlySpan<RenderItem> items, bool shadow, bool mapped)
    {
        var key = batch.Key;
        RlMesh mesh = meshes.Get(key);
        if (mesh.VertexCount == 0) return;
        RlTexture tex = white;
        if (!shadow && key.Texture != null)
        {
            tex = textures.Get(key.Texture);
            if (tex.Id == 0) tex = white;
        }
        var uv = new Vector4(key.TextureScale.X, key.TextureScale.Y, key.TextureOffset.X, key.TextureOffset.Y);
        bool unlitBatch = shadow || key.Unlit;
        float unlit = unlitBatch ? 1f : 0f;
        bool shadowed = mapped && !unlitBatch && InShadowBox(batch, items);
        Rlgl.SetCullFace(key.Mirrored ? CullFront : CullBack);

        if (batch.Count == 1)
        {
            ref readonly var item = ref items[batch.Start];
            var single = lit[Variant(false, tex.Id != white.Id, shadowed)];
            single.SetBatch(tex, uv, unlit);
            single.Material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color.ToRl();
            DrawMesh(mesh, single.Material, Matrix4x4.Transpose(RightHandedSpace.Matrix(item.World)));
            return;
        }

        if (instanceMatrices.Length < batch.Count) instanceMatrices = new Matrix4x4[Math.Max(batch.Count, instanceMatrices.Length * 2)];
        for (int i = 0; i < batch.Count; i++)
        {
            ref readonly var item = ref items[batch.Start + i];
            var m = Matrix4x4.Transpose(RightHandedSpace.Matrix(item.World));
            m.M41 = item.Color.R; m.M42 = item.Color.G; m.M43 = item.Color.B; m.M44 = item.Color.A;
            instanceMatrices[i] = m;
        }
        var instanced = lit[Variant(true, tex.Id != white.Id, shadowed)];
        instanced.SetBatch(tex, uv, unlit);
        instanced.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        fixed (Matrix4x4* p = instanceMatrices) DrawMeshInstanced(mesh, instanced.Material, p, batch.Count);
    }

    void ForgetKept()
    {
        shadowMap!.ForgetKept();
        kept.Invalidate();
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shadowMap?.Dispose();
        foreach (var shader in lit) shader.Unload();
    }
}
