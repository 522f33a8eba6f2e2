using Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using Color = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// A cheap bloom: a bright pass (soft threshold) into half resolution, a chain of 2× downsamples
/// (each a 4-tap box, which is the blur), then back up, each larger level blended towards the
/// filtered smaller one by <see cref="Scatter"/> (wider, softer glow as it grows).
/// The chain runs as deep as the image allows (at most 16 levels) minus
/// <see cref="QualitySettings.BloomSkipIterations"/>, which drops the smallest, widest levels.
/// </summary>
internal sealed class Bloom : IDisposable
{
    public const int MaximumLevels = 16;

    /// <summary>How much each step up takes from the smaller, wider level (the rest stays sharp).</summary>
    public const float Scatter = 0.7f;

    private readonly RenderTarget[] _levels = new RenderTarget[MaximumLevels];
    private readonly ShaderProgram _prefilter = new("BloomPrefilter", "post.vert.glsl", "bloom_prefilter.frag.glsl");
    private readonly ShaderProgram _downsample = new("BloomDownsample", "post.vert.glsl", "bloom_down.frag.glsl");
    private readonly ShaderProgram _composite = new("BloomComposite", "post.vert.glsl", "bloom_composite.frag.glsl");

    public Bloom()
    {
        for (var i = 0; i < _levels.Length; i++)
        {
            _levels[i] = new RenderTarget(withDepth: false);
        }
    }

    /// <summary>How many levels the last <see cref="Render"/> used.</summary>
    public int LevelsUsed { get; private set; }

    /// <summary>Levels for a <paramref name="width"/>×<paramref name="height"/> source: halving until a side would drop below 2 pixels, capped at 16, minus the skipped ones (at least 1).</summary>
    public static int LevelCount(int width, int height, int skipIterations)
    {
        var levels = 0;
        var size = Math.Min(width, height) / 2;
        while (size >= 2 && levels < MaximumLevels)
        {
            levels++;
            size /= 2;
        }

        return Math.Max(1, levels - Math.Clamp(skipIterations, 0, MaximumLevels));
    }

    /// <summary>Builds the bloom of <paramref name="source"/>; returns the half-resolution texture to add over it.</summary>
    public Texture2D Render(Texture2D source, QualitySettings quality, FrameStats stats)
    {
        LevelsUsed = LevelCount(source.Width, source.Height, quality.BloomSkipIterations);
        int width = source.Width, height = source.Height;
        for (var i = 0; i < LevelsUsed; i++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            if (!_levels[i].EnsureSize(width, height))
            {
                LevelsUsed = i;
                break;
            }
        }

        if (LevelsUsed == 0)
        {
            return default;
        }

        var threshold = Math.Max(quality.BloomThreshold, 0f);
        _prefilter.SetVector4("threshold", new System.Numerics.Vector4(threshold, threshold * 0.5f, 0f, 0f));
        Pass(source, _levels[0], _prefilter, blendTowards: false, stats);
        for (var i = 1; i < LevelsUsed; i++)
        {
            Pass(_levels[i - 1].Target.Texture, _levels[i], _downsample, blendTowards: false, stats);
        }

        // Up the chain: each larger level becomes lerp(itself, smaller level filtered up, Scatter).
        for (var i = LevelsUsed - 1; i > 0; i--)
        {
            Pass(_levels[i].Target.Texture, _levels[i - 1], _downsample, blendTowards: true, stats);
        }

        return _levels[0].Target.Texture;
    }

    /// <summary>Draws <paramref name="scene"/> over the whole current target with <paramref name="bloom"/> added.</summary>
    public void Composite(Texture2D scene, Texture2D bloom, QualitySettings quality, int width, int height)
    {
        Raylib.BeginShaderMode(_composite.Shader);
        _composite.SetFloat("intensity", quality.BloomIntensity);
        Raylib.SetShaderValueTexture(_composite.Shader, _composite.Location("texture1"), bloom);
        Raylib.DrawTexturePro(scene, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        foreach (var level in _levels)
        {
            level.Dispose();
        }

        _prefilter.Dispose();
        _downsample.Dispose();
        _composite.Dispose();
    }

    private static void Pass(Texture2D source, RenderTarget destination, ShaderProgram program, bool blendTowards, FrameStats stats)
    {
        Raylib.BeginTextureMode(destination.Target);
        if (!blendTowards)
        {
            Raylib.ClearBackground(Color.Black);
        }
        else
        {
            // Alpha blending with the tint's alpha as the weight: dst = lerp(dst, src, Scatter).
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        }

        var tint = blendTowards ? new Color(255, 255, 255, (int)(Scatter * 255f)) : Color.White;
        Raylib.BeginShaderMode(program.Shader);
        program.SetVector2("texelSize", new System.Numerics.Vector2(1f / source.Width, 1f / source.Height));
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, destination.Width, destination.Height), System.Numerics.Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
        if (blendTowards)
        {
            Raylib.EndBlendMode();
        }

        Raylib.EndTextureMode();
        stats.CountDraw(2);
    }
}
