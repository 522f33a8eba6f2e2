/*
 * Turns eight clothing colours into the sixteen-entry palette that voxel cells index, pairing each
 * colour with a darker version.
 */
using System.Numerics;

namespace MeshVoxelization;

/// <summary>The clothing colours of one voxel fighter.</summary>
public sealed record VoxelFighterStyle(
    Vector4 Skin,
    Vector4 Hair,
    Vector4 Shirt,
    Vector4 Accent,
    Vector4 Pants,
    Vector4 Belt,
    Vector4 Shoes,
    Vector4 Gloves)
{
    /// <summary>Palette slots; each has a base and a slightly darker shade (index = slot × 2 + shade).</summary>
    public enum Slot
    {
        Skin,
        Hair,
        Shirt,
        Accent,
        Pants,
        Belt,
        Shoes,
        Gloves,
    }

    private const float DarkShade = 0.88f;

    public IReadOnlyList<Vector4> BuildPalette()
    {
        // The order must match Slot, whose numbers pick the entries: Accent is 3, so it fills 6
        // and 7.
        Vector4[] bases = [Skin, Hair, Shirt, Accent, Pants, Belt, Shoes, Gloves];
        var palette = new Vector4[bases.Length * 2];
        for (var i = 0; i < bases.Length; i++)
        {
            palette[i * 2] = bases[i];
            palette[(i * 2) + 1] = new Vector4(bases[i].X * DarkShade, bases[i].Y * DarkShade, bases[i].Z * DarkShade, bases[i].W);
        }

        return palette;
    }

    /// <summary>
    /// Bits above the low 24 are ignored and alpha is 1: 0xFF8000 gives (1, 0.502, 0, 1).
    /// </summary>
    public static Vector4 Rgb(int hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);
}
