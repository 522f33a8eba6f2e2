using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture for the overlay: a texture, and a border (pixels, left/bottom/right/top) kept unscaled when stretched.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Vector4 border = default, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Border = border;
        Name = name;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    /// <summary>Left, bottom, right, top in texture pixels; zero for a plainly stretched sprite.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;
}
