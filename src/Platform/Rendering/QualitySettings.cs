namespace Engine.Rendering;

/// <summary>
/// One render-quality level: shadow-map size (0 = no shadows), multisampling and render scale.
/// TODO: the desktop backend applies only the shadow-map size so far; multisampling is fixed at
/// window creation (4x) and the off-screen render-scale target is not built yet.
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
    public static QualitySettings Current => RenderScene.Of(World.Current).Quality;

    public RenderQuality Active
    {
        get => _active;
        set => _active = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>TODO: bloom is not drawn by the desktop backend yet; these settings are only stored.</summary>
    public bool BloomEnabled { get; set; }

    /// <summary>Skips this many of the largest blur steps (0..16); more skipped is cheaper and tighter.</summary>
    public int BloomSkipIterations
    {
        get => _bloomSkipIterations;
        set => _bloomSkipIterations = Math.Clamp(value, 0, 16);
    }

    public float BloomThreshold { get; set; } = 0.9f;

    public float BloomIntensity { get; set; } = 0.6f;
}
