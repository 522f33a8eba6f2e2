using System.Numerics;

namespace MeshVoxelization;

/// <summary>A palette is drawn as a one-row texture; entry i sits at the centre of column i.</summary>
public static class VoxelPalette
{
    public static Vector2 UvOf(int index, int paletteSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(paletteSize, index);
        return new Vector2((index + 0.5f) / paletteSize, 0.5f);
    }

    public static int IndexOf(Vector2 uv, int paletteSize) => Math.Clamp((int)(uv.X * paletteSize), 0, paletteSize - 1);
}
