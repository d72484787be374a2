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
    /// <summary>The grid (metres) the box's centre snaps to while a kept map is used.</summary>
    public const float FocusStep = 4f;

    readonly uint fbo, depth, keptFbo, keptDepth;
    readonly Shader single, instanced;
    public readonly Material SingleMaterial, InstancedMaterial;
    Matrix4x4 view, projection, keptViewProjection;
    bool keptValid;
    // the live map equals the kept one except where the moving casters were drawn
    bool liveIsCopy;

    public bool Ready { get; }
    /// <summary>A second map keeps what the still casters drew, copied into the live one each frame (see
    /// <see cref="ShadowCasterCache"/>); false where the GL cannot copy depth textures.</summary>
    public bool CanKeep { get; }
    /// <summary>The sun's view and projection of the last <see cref="Aim"/>, in raylib's order (view then projection).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    /// <summary>The map the lit shaders read this frame: the live one, or the kept one when nothing moving was drawn.</summary>
    public uint DepthTexture { get; private set; }
    public const float Texel = 1f / Size;

    public ShadowMap(Log log)
    {
        (fbo, depth, Ready) = DepthTarget();
        (keptFbo, keptDepth, bool keptReady) = DepthTarget();
        DepthTexture = depth;
        Ready &= CompareOnSample(depth);
        CanKeep = Ready && keptReady && CompareOnSample(keptDepth) && CopyImage.Load();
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

    static (uint Fbo, uint Depth, bool Complete) DepthTarget()
    {
        uint f = Rlgl.LoadFramebuffer();
        uint d = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(f);
        Rlgl.FramebufferAttach(f, d, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = f != 0 && d != 0 && Rlgl.FramebufferComplete(f);
        Rlgl.DisableFramebuffer();
        return (f, d, ok);
    }

    /// <summary>Sets the sun's matrices for a box of <paramref name="radius"/> around <paramref name="focus"/> (raylib's
    /// right-handed space; <paramref name="sunDir"/> points from the sun); true when the kept map was drawn in this box.</summary>
    public bool Aim(Vector3 focus, Vector3 sunDir, float radius)
    {
        float back = radius * 2f + 60f;
        var up = MathF.Abs(sunDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        view = Raymath.MatrixLookAt(focus - sunDir * back, focus, up);
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 1f, back + radius * 2f);
        // the box moves by whole texels, so the shadows stay put while the camera moves
        var vp = Raymath.MatrixMultiply(view, proj);
        var origin = Vector4.Transform(Vector4.UnitW, Matrix4x4.Transpose(vp));
        float half = Size * 0.5f;
        var snap = new Vector2(MathF.Round(origin.X * half) - origin.X * half, MathF.Round(origin.Y * half) - origin.Y * half) / half;
        projection = Raymath.MatrixMultiply(proj, Raymath.MatrixTranslate(snap.X, snap.Y, 0f));
        LightViewProjection = Raymath.MatrixMultiply(view, projection);
        return keptValid && LightViewProjection == keptViewProjection;
    }

    /// <summary>Binds the live map, cleared, as the render target with the matrices of the last <see cref="Aim"/>.</summary>
    public void Begin()
    {
        liveIsCopy = false;
        Bind(fbo);
        Rlgl.ClearScreenBuffers();
        DepthTexture = depth;
    }

    /// <summary>Binds the kept map, cleared, for the still casters.</summary>
    public void BeginKept()
    {
        Bind(keptFbo);
        Rlgl.ClearScreenBuffers();
        keptViewProjection = LightViewProjection;
        keptValid = true;
        liveIsCopy = false;
        DepthTexture = keptDepth;
    }

    /// <summary>Texels of the map, x0 and y0 inclusive, x1 and y1 exclusive.</summary>
    public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1);

    /// <summary>Binds the live map as a copy of the kept one, for the moving casters: after the kept map was drawn
    /// again the whole of it is copied, else only the texels last drawn over (<paramref name="drawnOver"/>) and those
    /// about to be (<paramref name="drawing"/>).</summary>
    public void BeginOverKept(ReadOnlySpan<TexelRect> drawnOver, ReadOnlySpan<TexelRect> drawing)
    {
        Bind(fbo);
        if (liveIsCopy)
        {
            foreach (var r in drawnOver) CopyImage.Copy(keptDepth, depth, r);
            foreach (var r in drawing) CopyImage.Copy(keptDepth, depth, r);
        }
        else CopyImage.Copy(keptDepth, depth, new TexelRect(0, 0, Size, Size));
        liveIsCopy = true;
        DepthTexture = depth;
    }

    /// <summary>The texels a box of the world (left-handed) covers seen from the sun, a texel more on each side for
    /// the filter; empty when outside the map.</summary>
    public TexelRect TexelsUnder(in Platform.Rendering.Bounds b)
    {
        var vp = Matrix4x4.Transpose(LightViewProjection);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = b.Center + new Vector3((c & 1) != 0 ? 1 : -1, (c & 2) != 0 ? 1 : -1, (c & 4) != 0 ? 1 : -1) * b.Extents;
            var p = Vector4.Transform(new Vector4(Platform.Rendering.RightHandedSpace.Point(corner), 1f), vp);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        float half = Size * 0.5f;
        int tx0 = Math.Clamp((int)MathF.Floor((x0 + 1f) * half) - 2, 0, Size), tx1 = Math.Clamp((int)MathF.Ceiling((x1 + 1f) * half) + 2, 0, Size);
        int ty0 = Math.Clamp((int)MathF.Floor((y0 + 1f) * half) - 2, 0, Size), ty1 = Math.Clamp((int)MathF.Ceiling((y1 + 1f) * half) + 2, 0, Size);
        return tx1 > tx0 && ty1 > ty0 ? new TexelRect(tx0, ty0, tx1, ty1) : default;
    }

    /// <summary>The lit shaders read the kept map as it is (nothing moving casts a shadow this frame).</summary>
    public void UseKept() => DepthTexture = keptDepth;

    /// <summary>The kept map no longer matches anything.</summary>
    public void ForgetKept() => keptValid = liveIsCopy = false;

    void Bind(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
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
        Rlgl.UnloadFramebuffer(keptFbo);
        Rlgl.UnloadTexture(keptDepth);
    }

    /// <summary>glCopyImageSubData (GL 4.3, not in rlgl): a depth texture copied into another of its size and format
    /// without drawing.</summary>
    static unsafe class CopyImage
    {
        static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> copy;

        const uint GlVersion = 0x1F02, GlExtensions = 0x1F03, NumExtensions = 0x821D;
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern IntPtr glXGetProcAddressARB(byte* name);
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern byte* glGetString(uint name);
        [System.Runtime.InteropServices.DllImport("libGL.so.1")] static extern void glGetIntegerv(uint name, int* value);

        static bool HasExtension(string name)
        {
            var getStringi = (delegate* unmanaged<uint, uint, byte*>)GetProc("glGetStringi"u8);
            if (getStringi == null) return false;
            int n = 0;
            glGetIntegerv(NumExtensions, &n);
            for (uint i = 0; i < n; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)getStringi(GlExtensions, i)) == name) return true;
            return false;
        }

        static IntPtr GetProc(ReadOnlySpan<byte> name)
        {
            fixed (byte* p = name) return glXGetProcAddressARB(p);
        }

        public static bool Load()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                // core since 4.3, else the extension; a stub address comes back for any name, so ask the context first
                var version = glGetString(GlVersion);
                if (version == null) return false;
                string v = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)version) ?? "";
                bool core = v.Length >= 3 && char.IsDigit(v[0]) && char.IsDigit(v[2]) && (v[0] - '0') * 10 + (v[2] - '0') >= 43;
                if (!core && !HasExtension("GL_ARB_copy_image")) return false;
                copy = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)GetProc("glCopyImageSubData"u8);
                return copy != null;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }

        public static void Copy(uint from, uint to, TexelRect r)
        {
            if (r.X1 <= r.X0 || r.Y1 <= r.Y0) return;
            copy(from, Texture2D, 0, r.X0, r.Y0, 0, to, Texture2D, 0, r.X0, r.Y0, 0, r.X1 - r.X0, r.Y1 - r.Y0, 1);
        }
    }
}
