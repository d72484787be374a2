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

    sealed class LitShader
    {
        public Shader Shader;
        public Material Material;
        public int EyePos, SunDir, SunColor, Ambient, FogColor, FogParams, Unlit, UvTransform;
        public int ShadowMapLoc, LightVP, ShadowOn, ShadowTexel;

        public LitShader(string vs, string fs, bool instanced)
        {
            Shader = LoadShaderFromMemory(vs, fs);
            if (!IsShaderValid(Shader)) throw new InvalidOperationException("the 3D shader did not compile (see the log above)");
            // raylib takes the instance-matrix attribute slot from the model-matrix location
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
            EyePos = GetShaderLocation(Shader, "eyePos");
            SunDir = GetShaderLocation(Shader, "sunDir");
            SunColor = GetShaderLocation(Shader, "sunColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            FogColor = GetShaderLocation(Shader, "fogColor");
            FogParams = GetShaderLocation(Shader, "fogParams");
            Unlit = GetShaderLocation(Shader, "unlit");
            UvTransform = GetShaderLocation(Shader, "uvTransform");
            ShadowMapLoc = GetShaderLocation(Shader, "shadowMap");
            LightVP = GetShaderLocation(Shader, "lightVP");
            ShadowOn = GetShaderLocation(Shader, "shadowOn");
            ShadowTexel = GetShaderLocation(Shader, "shadowTexel");
        }

        public void SetShadow(bool on, Matrix4x4 lightVP)
        {
            SetShaderValue(Shader, ShadowOn, on ? 1f : 0f, ShaderUniformDataType.Float);
            if (!on) return;
            SetShaderValueMatrix(Shader, LightVP, lightVP);
            SetShaderValue(Shader, ShadowTexel, ShadowMap.Texel, ShaderUniformDataType.Float);
            SetShaderValue(Shader, ShadowMapLoc, ShadowMap.Slot, ShaderUniformDataType.Int);
        }

        public void SetFrame(Vector3 eye, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector4 fog)
        {
            SetShaderValue(Shader, EyePos, eye, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, SunDir, sunDir, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, SunColor, sunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, Ambient, ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, FogColor, fogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, FogParams, fog, ShaderUniformDataType.Vec4);
        }

        public void SetBatch(RlTexture texture, Vector4 uv, float unlit)
        {
            Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            SetShaderValue(Shader, UvTransform, uv, ShaderUniformDataType.Vec4);
            SetShaderValue(Shader, Unlit, unlit, ShaderUniformDataType.Float);
        }

        public void Unload()
        {
            // the default material's texture is raylib's own; only the shader is ours
            UnloadShader(Shader);
        }
    }

    readonly LitShader single, instanced;
    readonly ShadowMap? shadowMap;
    readonly RlTexture white;
    readonly GpuMeshes meshes;
    readonly GpuTextures textures;
    readonly RenderList list = new();
    Matrix4x4[] instanceMatrices = new Matrix4x4[256];

    public SceneRenderer(Log log, bool useShadowMap = true)
    {
        single = new LitShader(Shaders.LitVertex, Shaders.LitFragment, false);
        instanced = new LitShader(Shaders.InstancedVertex, Shaders.LitFragment, true);
        white = single.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        meshes = new GpuMeshes(log);
        textures = new GpuTextures(log);
        if (useShadowMap) shadowMap = new ShadowMap(log);
    }

    public RenderList List => list;

    /// <summary>Clears the screen and draws the 3D view (inside BeginDrawing).</summary>
    public void Draw(Engine engine)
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
        if (full) ClearBackground(camera.BackgroundColor.ToRl());
        else
        {
            ClearBackground(RlColor.Black);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            ClearBackground(camera.BackgroundColor.ToRl());
            Rlgl.DisableScissorTest();
        }
        if (vw <= 0 || vh <= 0) return;

        float aspect = (float)vw / vh;
        list.ShadowMapped = shadowMap is { Ready: true } && world.ShadowMapAllowed;
        list.Build(world, camera, aspect);
        bool mapped = list.ShadowMapped && list.ShadowLight != null;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection(), savedView = Rlgl.GetMatrixModelview();
        if (mapped) DrawShadowMap(fbw, fbh);
        if (!full) Rlgl.Viewport(vx, vy, vw, vh);
        float near = MathF.Max(camera.NearClipPlane, 1e-3f), far = MathF.Max(camera.FarClipPlane, near * 1.01f);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, near, far));
        RightHandedSpace.Camera(camera.Transform.Position, camera.Transform.Rotation, out var eye, out var target, out var up);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();

        SetFrameUniforms(world, eye);
        var lightVP = mapped ? shadowMap!.LightViewProjection : Matrix4x4.Identity;
        single.SetShadow(mapped, lightVP);
        instanced.SetShadow(mapped, lightVP);
        if (mapped)
        {
            Rlgl.ActiveTextureSlot(ShadowMap.Slot);
            Rlgl.EnableTexture(shadowMap!.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        var opaque = list.Opaque;
        foreach (var b in list.OpaqueBatches) DrawBatch(b, opaque, false);

        Rlgl.DisableDepthMask();
        var shadows = list.Shadows;
        if (!mapped)
            foreach (var b in list.ShadowBatches) DrawBatch(b, shadows, true);
        var transparent = list.Transparent;
        foreach (var b in list.TransparentBatches) DrawBatch(b, transparent, false);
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

    /// <summary>The depth pass: the casters seen from the sun, in a box that covers the shadow range ahead of the camera.</summary>
    void DrawShadowMap(int fbw, int fbh)
    {
        var sun = list.ShadowLight!;
        Vector3 sunDir = RightHandedSpace.Point(Vector3.Normalize(sun.Direction));
        float radius = list.ShadowBoxRadius;
        var focus = RightHandedSpace.Point(list.ShadowFocus);
        var map = shadowMap!;
        map.Begin(focus, sunDir, radius);
        var casters = list.Shadows;
        foreach (var b in list.ShadowBatches) DrawDepthBatch(b, casters);
        map.End();
        Rlgl.SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, fbw, fbh);
    }

    void DrawDepthBatch(in RenderBatch batch, ReadOnlySpan<RenderItem> items)
    {
        var key = batch.Key;
        RlMesh mesh = meshes.Get(key);
        if (mesh.VertexCount == 0) return;
        // back faces into the map: the lit faces sit in front of what they store, which keeps acne off them
        Rlgl.SetCullFace(key.Mirrored ? CullBack : CullFront);
        if (batch.Count == 1)
        {
            DrawMesh(mesh, shadowMap!.SingleMaterial, Matrix4x4.Transpose(RightHandedSpace.Matrix(items[batch.Start].World)));
            return;
        }
        if (instanceMatrices.Length < batch.Count) instanceMatrices = new Matrix4x4[Math.Max(batch.Count, instanceMatrices.Length * 2)];
        for (int i = 0; i < batch.Count; i++)
            instanceMatrices[i] = Matrix4x4.Transpose(RightHandedSpace.Matrix(items[batch.Start + i].World));
        fixed (Matrix4x4* p = instanceMatrices) DrawMeshInstanced(mesh, shadowMap!.InstancedMaterial, p, batch.Count);
    }

    void SetFrameUniforms(RenderWorld world, Vector3 eye)
    {
        var s = world.Settings;
        var sun = world.Sun;
        Vector3 sunDir = sun != null ? RightHandedSpace.Point(Vector3.Normalize(sun.Direction)) : -Vector3.UnitY;
        Vector3 sunColor = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float mode = !s.Fog ? 0 : s.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        var fog = new Vector4(mode, s.FogDensity, s.FogStartDistance, s.FogEndDistance);
        single.SetFrame(eye, sunDir, sunColor, Rgb(s.AmbientColor), Rgb(s.FogColor), fog);
        instanced.SetFrame(eye, sunDir, sunColor, Rgb(s.AmbientColor), Rgb(s.FogColor), fog);
    }

    void DrawBatch(in RenderBatch batch, ReadOnlySpan<RenderItem> items, bool shadow)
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
        float unlit = shadow || key.Unlit ? 1f : 0f;
        Rlgl.SetCullFace(key.Mirrored ? CullFront : CullBack);

        if (batch.Count == 1)
        {
            ref readonly var item = ref items[batch.Start];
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
        instanced.SetBatch(tex, uv, unlit);
        instanced.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        fixed (Matrix4x4* p = instanceMatrices) DrawMeshInstanced(mesh, instanced.Material, p, batch.Count);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shadowMap?.Dispose();
        single.Unload();
        instanced.Unload();
    }
}
