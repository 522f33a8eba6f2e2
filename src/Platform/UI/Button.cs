namespace Engine.UI;

/// <summary>
/// A tappable element: a tap is a press and a release both over it. Its target graphic (an
/// <see cref="Image"/> on the same object, by default) defines where it can be hit.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _onClick = new();

    public bool Interactable { get; set; } = true;

    public int TapCount { get; private set; }

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _onClick.Add(listener);
    }

    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>Whether taps reach it now: itself and every canvas group above it interactable.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(Transform);

    /// <summary>Runs the tap handlers (as a tap on it does). A failing handler is logged; the others still run.</summary>
    public void Tap()
    {
        TapCount++;
        // A handler may add or remove handlers; run the ones present at the tap.
        var count = _onClick.Count;
        for (var i = 0; i < count && i < _onClick.Count; i++)
        {
            try
            {
                _onClick[i]();
            }
            catch (Exception exception)
            {
                World.Log.Exception(exception);
            }
        }
    }
}
