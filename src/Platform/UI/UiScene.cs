namespace Engine.UI;

/// <summary>The enabled canvases of a world in drawing order; an engine system so it ends with its world.</summary>
public sealed class UiScene : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;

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

    public static UiScene Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = world.GetSystem<UiScene>();
        if (scene == null)
        {
            scene = new UiScene();
            world.AddSystem(scene);
        }

        return scene;
    }

    /// <summary>Call after changing a canvas's sorting order.</summary>
    public void MarkOrderDirty() => _orderDirty = true;

    internal void Add(Canvas canvas)
    {
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);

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
