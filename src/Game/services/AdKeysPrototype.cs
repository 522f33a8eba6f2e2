using Engine;
using Engine.Services;

namespace Velmo;

/// <summary>
/// The build's keys, read from the services settings ("settings.json" in the data folder or the
/// VOXELBRAWL_… environment variables) under the member's own name; nothing is built in, so an
/// unconfigured build has every SDK feature off. The local ad network accepts any non-empty key.
/// </summary>
public sealed class AdKeysPrototype : AdKeys
{
    private readonly ServiceSettings _settings;

    public AdKeysPrototype()
    {
        _settings = World.Current.GetOrAddSystem<PlatformServices>().Settings;
    }

    public override string MaxSdkKey => _settings.GetString(nameof(MaxSdkKey));

    public override string MaxInterstitialAdUnitId => _settings.GetString(nameof(MaxInterstitialAdUnitId));

    public override string MaxRewardedAdUnitId => _settings.GetString(nameof(MaxRewardedAdUnitId));

    public override string MaxBannerAdUnitId => _settings.GetString(nameof(MaxBannerAdUnitId));

    public override string AdjustAppToken => _settings.GetString(nameof(AdjustAppToken));

    public override string AdjustEngagementEventToken => _settings.GetString(nameof(AdjustEngagementEventToken));

    public override string AdjustGenericEventToken => _settings.GetString(nameof(AdjustGenericEventToken));

    public override string AdjustLevelEndEventToken => _settings.GetString(nameof(AdjustLevelEndEventToken));

    public override string AdjustLevelLoopEventToken => _settings.GetString(nameof(AdjustLevelLoopEventToken));

    public override string AdjustLevelStartEventToken => _settings.GetString(nameof(AdjustLevelStartEventToken));

    public override string AdjustSessionStartEventToken => _settings.GetString(nameof(AdjustSessionStartEventToken));
}
