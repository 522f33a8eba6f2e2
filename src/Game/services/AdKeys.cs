using Engine;

namespace Velmo;

/// <summary>
/// The keys and ids of the ad-mediation and attribution SDKs. The base returns nothing; the build's
/// one derived class supplies the values. An empty value switches its feature off.
/// </summary>
public abstract class AdKeys
{
    public virtual string MaxSdkKey => string.Empty;

    public virtual string MaxInterstitialAdUnitId => string.Empty;

    public virtual string MaxRewardedAdUnitId => string.Empty;

    public virtual string MaxBannerAdUnitId => string.Empty;

    public virtual string AdjustAppToken => string.Empty;

    public virtual string AdjustEngagementEventToken => string.Empty;

    public virtual string AdjustGenericEventToken => string.Empty;

    public virtual string AdjustLevelEndEventToken => string.Empty;

    public virtual string AdjustLevelLoopEventToken => string.Empty;

    public virtual string AdjustLevelStartEventToken => string.Empty;

    public virtual string AdjustSessionStartEventToken => string.Empty;

    /// <summary>Creates the build's key holder: the first concrete class of this assembly derived from <see cref="AdKeys"/>.</summary>
    public static AdKeys Instantiate()
    {
        var derived = FindDerivedType();
        if (derived == null)
        {
            Log.Error(nameof(AdKeys) + " の派生クラスが見当たりません。");
            return new EmptyAdKeys();
        }

        return (AdKeys)Activator.CreateInstance(derived)!;
    }

    private static Type? FindDerivedType()
    {
        foreach (var type in typeof(AdKeys).Assembly.GetTypes())
        {
            if (type != typeof(AdKeys) && type != typeof(EmptyAdKeys) && !type.IsAbstract
                && typeof(AdKeys).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
            {
                return type;
            }
        }

        return null;
    }

    /// <summary>The base's values (all empty), used when the build defines no key holder.</summary>
    private sealed class EmptyAdKeys : AdKeys
    {
    }
}
