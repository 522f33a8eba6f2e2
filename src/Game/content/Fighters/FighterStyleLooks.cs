using Engine;
using Engine.Rendering;
using MeshVoxelization;

namespace Game;

/// <summary>
/// How a fighter of a colour theme looks: its head block (the theme's skin and hair, with the three
/// faces), its skin (the voxel body's palette in the theme's clothes) and its debris. One look per
/// fighter style; the body's shape is the same for all, so any look fits any fighter body.
/// </summary>
public static class FighterStyleLooks
{
    private static readonly Dictionary<string, CharacterColorAttributes> Looks = new();

    public static IEnumerable<string> StyleNames => VoxelContent.FighterStyles.Keys;

    /// <summary>The colour attributes of <paramref name="styleName"/> (one of <see cref="StyleNames"/>), built once.</summary>
    public static CharacterColorAttributes ColorAttributes(string styleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(styleName);
        if (!VoxelContent.FighterStyles.TryGetValue(styleName, out var style))
        {
            throw new ArgumentException($"Unknown fighter style '{styleName}'.", nameof(styleName));
        }

        lock (Looks)
        {
            if (!Looks.TryGetValue(styleName, out var look))
            {
                look = new CharacterColorAttributes(HeadTemplate(styleName, style), SkinMaterial(styleName, style), VoxelDebrisContent.CreateParticleTemplate());
                Looks.Add(styleName, look);
            }

            return look;
        }
    }

    /// <summary>The theme's head block, centred on the anchor it is created under.</summary>
    public static Template HeadTemplate(string styleName, VoxelFighterStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        var look = new Lazy<HeadBlockRenderData>(() =>
            HeadBlockRenderData.For(styleName, Color.FromVector4(style.Skin), Color.FromVector4(style.Hair), VoxelFighterBlueprints.HeadBlockSize));
        return new Template(styleName + "_HeadBlock", () =>
            HeadBlockBuilder.Build(look.Value, VoxelFighterBlueprints.HeadBlockSize, null).GameObject);
    }

    private static Material SkinMaterial(string styleName, VoxelFighterStyle style) =>
        VoxelBodyRenderData.CreateMaterial(VoxelBodyRenderData.BuildPalette(style.BuildPalette(), styleName + "_Skin"), styleName + "_Skin");
}
