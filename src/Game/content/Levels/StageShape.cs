namespace Game;

/// <summary>The stage shapes levels are built on.</summary>
public enum StageShape
{
    /// <summary>A square platform with open edges.</summary>
    Square,

    /// <summary>A larger square arena ringed by low walls with corner posts.</summary>
    WalledArena,

    /// <summary>A plus-shaped platform with open edges and four long arms.</summary>
    Cross,

    /// <summary>A square turned 45° to the camera, open edges, low walls on the two far sides.</summary>
    Diamond,
}
