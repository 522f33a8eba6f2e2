using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    private const float FastFps = 55f;
    private const float SlowFps = 24f;

    private int physicalWidth;
    private int physicalHeight;
    private float physicalDpi;
    private float renderScale = 1f;

    /// <summary>Render width in pixels: ⌈renderScale × physical width⌉.</summary>
    public int ScreenWidth => (int)MathF.Ceiling(renderScale * physicalWidth);

    public int ScreenHeight => (int)MathF.Ceiling(renderScale * physicalHeight);

    public float ScreenDpi => physicalDpi * renderScale;

    /// <summary>Current share of the window's resolution the 3D view is drawn at (at most 1).</summary>
    public float RenderScale => renderScale;

    /// <summary>
    /// Renders at the density <paramref name="dpi"/> (never above the screen's own, never with a shorter
    /// side below minVmin) with <paramref name="msaa"/> samples, choosing the render quality whose
    /// shadow map just exceeds the render size. Returns the density reached.
    /// </summary>
    public float UpdateResolution(float dpi, int msaa)
    {
        float width = physicalWidth;
        float height = physicalHeight;
        var diagonal = MathF.Sqrt((width * width) + (height * height));
        var scale = diagonal / physicalDpi * dpi / diagonal;
        var w = scale * width;
        var h = scale * height;
        if (MathF.Min(w, h) < resolutionSettings.minVmin)
        {
            scale = resolutionSettings.minVmin / MathF.Min(width, height);
            w = scale * width;
            h = scale * height;
        }

        renderScale = MathF.Min(scale, 1f);
        var longest = MathF.Max(w, h);
        var (asset, index) = ChooseQuality(resolutionSettings.urpAssets, longest);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"SetReso: physicalDpi={physicalDpi} settingDpi={dpi} {width}x{height} scale={renderScale} shadow={asset?.ShadowMapResolution} msaa={msaa} index={index}"));
        if (msaa is not (1 or 2 or 4))
        {
            msaa = 1;
        }

        if (asset == null)
        {
            Log.Error("[SystemService.UpdateResolution] no render-quality settings to choose from");
        }
        else
        {
            // The engine draws the 3D view at the render scale of the window and upscales it, which
            // stands for setting a lower screen resolution.
            World.GetOrAddSystem<RenderScene>().Quality.Active = asset with { MultisampleCount = msaa, RenderScale = renderScale };
        }

        return physicalDpi * renderScale;
    }

    /// <summary>Adapts density and multisampling to the last level's frame time (milliseconds per frame), one step per level.</summary>
    public void TryChangeResolution(float avgFrameTime)
    {
        var record = RequireRecord();
        var fps = 1000f / avgFrameTime;
        var d = record.urpDpi;
        var m = record.msaa;
        if (fps > FastFps)
        {
            if (record.urpDpi >= physicalDpi)
            {
                if (m is 1 or 2)
                {
                    m *= 2;
                }
            }
            else
            {
                d = record.urpDpi * 1.1f;
            }
        }
        else if (fps <= FastFps)
        {
            if (m is 4 or 2)
            {
                m /= 2;
            }
            else if (fps < SlowFps)
            {
                d = record.urpDpi * 0.9f;
            }
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"TryChangeReso: {fps:F2} dpi: {record.urpDpi} -> {d} msaa: {record.msaa} -> {m}"));
        if (d != record.urpDpi || m != record.msaa)
        {
            record.urpDpi = UpdateResolution(d, m);
            record.msaa = m;
            Save();
        }
    }

    /// <summary>Applies the stored setting at start, storing the density reached when it differs.</summary>
    private void ApplySavedResolution()
    {
        var record = RequireRecord();
        var reached = UpdateResolution(record.urpDpi, record.msaa);
        if (reached != record.urpDpi)
        {
            record.urpDpi = reached;
            Save();
        }
    }

    /// <summary>The smallest shadow map strictly above <paramref name="longestSide"/> (first on ties), else the largest (index −1).</summary>
    internal static (RenderQuality? Asset, int Index) ChooseQuality(IReadOnlyList<RenderQuality> assets, float longestSide)
    {
        RenderQuality? best = null;
        var bestIndex = -1;
        for (var i = 0; i < assets.Count; i++)
        {
            var resolution = assets[i].ShadowMapResolution;
            if (resolution > longestSide && (best == null || resolution < best.ShadowMapResolution))
            {
                best = assets[i];
                bestIndex = i;
            }
        }

        if (best != null)
        {
            return (best, bestIndex);
        }

        RenderQuality? largest = null;
        foreach (var asset in assets)
        {
            if (largest == null || asset.ShadowMapResolution > largest.ShadowMapResolution)
            {
                largest = asset;
            }
        }

        return (largest, -1);
    }
}
