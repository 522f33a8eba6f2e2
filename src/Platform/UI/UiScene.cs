using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The enabled canvases of a world in drawing order, and the pointer's taps on their buttons
/// (checked after the late step: press and release over the same interactable button taps it) and
/// drags of their sliders (a press on a slider moves its value with the pointer until release).
/// An engine system so it ends with its world.
/// </summary>
public sealed class UiScene : IEngineSystem, IEngineSystemFactory<UiScene>
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;
    private World? _world;
    private Button? _pressed;
    private Slider? _dragged;

    /// <summary>Canvases by ascending <see cref="Canvas.SortingOrder"/>, ties in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_orderDirty)
            {
                SortStable();
                _orderDirty = false;
            }

            return _canvases;
        }
    }

    static UiScene IEngineSystemFactory<UiScene>.Create(World world) => new() { _world = world };

    /// <summary>Whether the pointer is over an element that takes taps (so the game can ignore that touch).</summary>
    public bool IsPointerOverUi => _world != null && Raycast(_world.Pointer.Position) != null;

    /// <summary>The topmost tap-taking graphic at screen pixel <paramref name="screenPoint"/> (bottom-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            Graphic? hit = null;
            RaycastNode(canvases[i].Transform, screenPoint, ref hit);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    void IEngineSystem.AfterLateUpdate(float deltaTime)
    {
        var pointer = _world?.Pointer;
        if (pointer == null)
        {
            return;
        }

        if (pointer.WentDown)
        {
            var hit = Raycast(pointer.Position);
            _pressed = InteractableButton(hit);
            _dragged = InteractableSlider(hit);
        }

        if (_dragged != null)
        {
            if (pointer.IsDown || pointer.WentUp)
            {
                _dragged.SetValueFromScreenPoint(pointer.Position);
            }

            if (!pointer.IsDown)
            {
                _dragged = null;
            }
        }

        if (pointer.WentUp)
        {
            var released = InteractableButton(Raycast(pointer.Position));
            var pressed = _pressed;
            _pressed = null;
            if (released != null && released == pressed)
            {
                released.Tap();
            }
        }
    }

    /// <summary>Call after changing a canvas's sorting order.</summary>
    public void MarkOrderDirty() => _orderDirty = true;

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

    private static Button? InteractableButton(Graphic? hit)
    {
        var button = hit?.GetComponentInParent<Button>();
        return button is { IsInteractableInHierarchy: true } ? button : null;
    }

    private static Slider? InteractableSlider(Graphic? hit)
    {
        var slider = hit?.GetComponentInParent<Slider>();
        return slider is { IsInteractableInHierarchy: true } ? slider : null;
    }

    /// <summary>Depth first in drawing order, so the last hit is the one drawn on top.</summary>
    private static void RaycastNode(Transform node, Vector2 screenPoint, ref Graphic? hit)
    {
        if (!node.GameObject.ActiveSelf || !CanvasGroup.BlocksRaycastsAt(node))
        {
            return;
        }

        var graphic = node.GameObject.GetComponent<Graphic>();
        if (graphic is { Enabled: true, RaycastTarget: true } && graphic.RectTransform.ContainsScreenPoint(screenPoint))
        {
            hit = graphic;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RaycastNode(children[i], screenPoint, ref hit);
        }
    }

    private void SortStable()
    {
        // Insertion sort: stable, allocation-free, and there are only a few canvases.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > item.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }
}
