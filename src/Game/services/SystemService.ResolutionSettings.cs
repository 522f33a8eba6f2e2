using Engine.Rendering;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Scene-supplied limits of resolution scaling.</summary>
    public sealed class ResolutionSettings
    {
        /// <summary>The density a new services record starts with.</summary>
        public float defaultUrpDpi = 250f;

        /// <summary>Smallest allowed length in pixels of the render resolution's shorter side.</summary>
        public int minVmin = 480;

        /// <summary>The candidate render-quality settings, chosen by shadow-map resolution; at least one is required.</summary>
        public RenderQuality[] urpAssets = { RenderQuality.Medium, RenderQuality.High };
    }
}
