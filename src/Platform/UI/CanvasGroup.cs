namespace Engine.UI;

/// <summary>Fades and locks a whole branch of the overlay: alpha multiplies down the hierarchy, and so does interactability.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether elements under it can receive taps at all (false lets taps through).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the groups on <paramref name="node"/> and above it.</summary>
    public static float EffectiveAlpha(Transform node)
    {
        var alpha = 1f;
        for (var t = node; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                alpha *= group._alpha;
            }
        }

        return alpha;
    }

    /// <summary>False when a group on or above <paramref name="node"/> is not interactable.</summary>
    public static bool IsInteractable(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }

    public static bool BlocksRaycastsAt(Transform node)
    {
        for (var t = node; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true, BlocksRaycasts: false })
            {
                return false;
            }
        }

        return true;
    }
}
