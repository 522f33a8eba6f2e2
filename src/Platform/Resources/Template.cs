namespace Engine;

/// <summary>A named factory of a game-object hierarchy; the code-built counterpart of a prefab.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Builds a fresh hierarchy; under <paramref name="parent"/> its root keeps its local pose.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var root = _build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }

        return root;
    }

    public override string ToString() => Name;
}
