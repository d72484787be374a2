using System.Numerics;
using Platform.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Desktop;

/// <summary>
/// The sun's shadow map: a depth texture the casters near the camera are drawn into, seen from the sun through an
/// orthographic box that follows the camera. The lit shaders read it, so each caster darkens each surface once.
/// </summary>
sealed class ShadowMap : IDisposable
{
    // 1024 texels over the box of 100 m: about 10 cm a texel, filtered; a larger map costs software GL too much fill
    public const int Size = 1024;
    /// <summary>The texture unit the map is bound to while the 3D view draws.</summary>
    public const int Slot = 10;

    readonly uint fbo, depth;
    readonly Shader single, instanced;
    public readonly Material SingleMaterial, InstancedMaterial;

    public bool Ready { get; }
    /// <summary>The sun's view and projection of the last <see cref="Begin"/>, in raylib's order (view then projection).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public uint DepthTexture => depth;
    public const float Texel = 1f / Size;

    public ShadowMap(Log log)
    {
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = fbo != 0 && depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        Ready &= CompareOnSample(depth);
        single = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        instanced = LoadShaderFromMemory(Shaders.DepthInstancedVertex, Shaders.DepthFragment);
        Ready &= IsShaderValid(single) && IsShaderValid(instanced);
        unsafe { instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(instanced, "instanceTransform"); }
        SingleMaterial = LoadMaterialDefault();
        SingleMaterial.Shader = single;
        InstancedMaterial = LoadMaterialDefault();
        InstancedMaterial.Shader = instanced;
        if (!Ready) log.Warning("shadow map: no depth framebuffer on this GL; shadows are flat projections");
    }

    /// <summary>Binds the map as the render target with the sun's matrices for a box of <paramref name="radius"/> around
    /// <paramref name="focus"/> (raylib's right-handed space; <paramref name="sunDir"/> points from the sun).</summary>
    public void Begin(Vector3 focus, Vector3 sunDir, float radius)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        float back = radius * 2f + 60f;
        var up = MathF.Abs(sunDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Raymath.MatrixLookAt(focus - sunDir * back, focus, up);
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 1f, back + radius * 2f);
        // the box moves by whole texels, so the shadows stay put while the camera moves
        var vp = Raymath.MatrixMultiply(view, proj);
        var origin = Vector4.Transform(Vector4.UnitW, Matrix4x4.Transpose(vp));
        float half = Size * 0.5f;
        var snap = new Vector2(MathF.Round(origin.X * half) - origin.X * half, MathF.Round(origin.Y * half) - origin.Y * half) / half;
        proj = Raymath.MatrixMultiply(proj, Raymath.MatrixTranslate(snap.X, snap.Y, 0f));
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        LightViewProjection = Raymath.MatrixMultiply(view, proj);
    }

    // a shadow sampler compares and filters the four nearest texels in one fetch; rlgl sets neither, so straight to GL
    const uint Texture2D = 0x0DE1;
    const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glBindTexture(uint target, uint texture);
    [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glTexParameteri(uint target, int name, int value);

    static bool CompareOnSample(uint texture)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            glBindTexture(Texture2D, texture);
            glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            glTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            glTexParameteri(Texture2D, MinFilter, Linear);
            glTexParameteri(Texture2D, MagFilter, Linear);
            glBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        UnloadShader(single);
        UnloadShader(instanced);
        Rlgl.UnloadFramebuffer(fbo);
        Rlgl.UnloadTexture(depth);
    }
}
