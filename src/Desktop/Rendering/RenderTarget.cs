using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// An off-screen target with a half-float colour texture (so lit colours above 1 survive for
/// bloom) and, optionally, a depth buffer; resized on demand. Single-sampled: rlgl offers no
/// multisampled attachments.
/// </summary>
internal sealed unsafe class RenderTarget : IDisposable
{
    // rlgl's RL_ATTACHMENT_RENDERBUFFER; Raylib-cs names only the texture kinds.
    private const FramebufferAttachTextureType RenderBufferAttachment = (FramebufferAttachTextureType)200;

    private readonly bool _withDepth;

    public RenderTarget(bool withDepth)
    {
        _withDepth = withDepth;
    }

    public RenderTexture2D Target { get; private set; }

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    public bool IsReady => Target.Id != 0;

    /// <summary>Makes the target <paramref name="width"/>×<paramref name="height"/>; false if the driver refused it.</summary>
    public bool EnsureSize(int width, int height)
    {
        if (IsReady && width == Width && height == Height)
        {
            return true;
        }

        Release();
        var framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return false;
        }

        const PixelFormat format = PixelFormat.UncompressedR16G16B16A16;
        var color = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format };
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depth = default(Texture2D);
        if (_withDepth)
        {
            depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, true), Width = width, Height = height, Mipmaps = 1 };
            Rlgl.FramebufferAttach(framebuffer, depth.Id, FramebufferAttachType.Depth, RenderBufferAttachment, 0);
        }

        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        Target = new RenderTexture2D { Id = framebuffer, Texture = color, Depth = depth };
        Raylib.SetTextureFilter(color, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(color, TextureWrap.Clamp);
        if (!complete)
        {
            Release();
            return false;
        }

        return true;
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (IsReady)
        {
            // Frees the colour texture, the depth attachment and the framebuffer.
            Raylib.UnloadRenderTexture(Target);
            Target = default;
        }
    }
}
