using Engine.Rendering;

namespace MeshVoxelization;

public enum FacialExpressionTypes
{
    Default = 0,
    Damaged = 1,
    Dead = 2,
}

/// <summary>One expression and the face texture that shows it.</summary>
public sealed class FacialExpressionInfo
{
    public FacialExpressionTypes FacialExpressionType;
    public Texture2D? FacialExpressionTexture;
}
