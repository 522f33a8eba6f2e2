using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// A square depth texture rendered from the sun with an orthographic view around the camera's
/// focus. Its size follows the active quality; 0 means no shadows.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _framebuffer;
    private uint _depthTexture;

    public int Size { get; private set; }

    public bool IsReady => _framebuffer != 0;

    /// <summary>The light's view-projection in Raylib's layout, for rendering and for sampling.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public Matrix4x4 LightView { get; private set; }

    public Matrix4x4 LightProjection { get; private set; }

    public Raylib_cs.Texture2D DepthTexture => new() { Id = _depthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>Makes the map <paramref name="size"/> pixels square (0 frees it).</summary>
    public void EnsureSize(int size)
    {
        if (size == Size)
        {
            return;
        }

        Release();
        Size = size;
        if (size <= 0)
        {
            return;
        }

        _framebuffer = Rlgl.LoadFramebuffer();
        _depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.FramebufferAttach(_framebuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            Size = 0;
        }
    }

    /// <summary>Aims the light's box: centred on <paramref name="focus"/>, <paramref name="radius"/> around it.</summary>
    public void Aim(Vector3 lightDirection, Vector3 focus, float radius)
    {
        var direction = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = focus - direction * (radius * 3f);
        // Any rigid view works for a depth map as long as drawing and sampling share it.
        LightView = Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, focus, up));
        LightProjection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, radius * 6f);
        LightViewProjection = LightProjection * LightView;
    }

    public void Begin()
    {
        GlCallClock.Enter();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        GlCallClock.Exit();
        Rlgl.SetMatrixProjection(LightProjection);
        Rlgl.SetMatrixModelView(LightView);
    }

    public void End(int screenWidth, int screenHeight)
    {
        GlCallClock.Enter();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        GlCallClock.Exit();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_depthTexture != 0)
        {
            Rlgl.UnloadTexture(_depthTexture);
            _depthTexture = 0;
        }

        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }
    }
}
