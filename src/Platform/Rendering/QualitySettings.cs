namespace Engine.Rendering;

/// <summary>
/// One render-quality level: shadow-map size (0 = no shadows), multisampling and render scale
/// (the 3D view is drawn at this fraction of the window, then stretched over it; the overlay is
/// always drawn at full size). On the desktop, multisampling is what the window was created with:
/// Raylib offers only a 4x hint at window creation and rlgl no multisampled off-screen targets, so
/// the view is multisampled when it draws straight into the window (render scale 1, no bloom) and
/// single-sampled otherwise; <see cref="MultisampleCount"/> is kept for the game's own bookkeeping.
/// </summary>
public sealed record RenderQuality(string Name, int ShadowMapResolution, int MultisampleCount, float RenderScale)
{
    public static RenderQuality Low { get; } = new("Low", 0, 1, 0.75f);

    public static RenderQuality Medium { get; } = new("Medium", 1024, 1, 1f);

    public static RenderQuality High { get; } = new("High", 2048, 4, 1f);
}

/// <summary>The active render quality and the bloom effect; backends read them every frame.</summary>
public sealed class QualitySettings
{
    private RenderQuality _active = RenderQuality.Medium;
    private int _bloomSkipIterations = 3;

    /// <summary>The settings of the world running on this thread.</summary>
    public static QualitySettings Current => World.Current.GetOrAddSystem<RenderScene>().Quality;

    public RenderQuality Active
    {
        get => _active;
        set => _active = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The player's own choice, which wins over <see cref="Active"/> (the game's adaptive choice)
    /// while set; null leaves the choice to the game.
    /// </summary>
    public RenderQuality? PlayerOverride { get; set; }

    /// <summary>What backends draw with: the player's choice when made, else the game's.</summary>
    public RenderQuality Effective => PlayerOverride ?? _active;

    /// <summary>Adds a glow around pixels brighter than <see cref="BloomThreshold"/> (draws the view off-screen).</summary>
    public bool BloomEnabled { get; set; }

    /// <summary>The player may switch the scene's bloom off (a cheaper quality level).</summary>
    public bool BloomAllowed { get; set; } = true;

    /// <summary>Whether backends draw the bloom: the scene asks for it and the player allows it.</summary>
    public bool IsBloomDrawn => BloomEnabled && BloomAllowed;

    /// <summary>Skips this many of the smallest, widest blur levels (0..16); more skipped is cheaper and tighter.</summary>
    public int BloomSkipIterations
    {
        get => _bloomSkipIterations;
        set => _bloomSkipIterations = Math.Clamp(value, 0, 16);
    }

    /// <summary>Brightness (largest channel) where the glow starts, with a soft knee below it.</summary>
    public float BloomThreshold { get; set; } = 0.9f;

    /// <summary>How strongly the glow is added over the view.</summary>
    public float BloomIntensity { get; set; } = 0.6f;
}
