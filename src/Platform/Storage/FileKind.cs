namespace Engine;

/// <summary>What a path names, as far as the game's own files care.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,

    /// <summary>A FIFO, device or socket: opening one can block or never end, so it is never opened.</summary>
    Special,
}
