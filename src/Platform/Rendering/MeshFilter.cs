namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material, at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public MeshFilter? Filter => _filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.Mesh;

    /// <summary>The mesh bounds moved into world space (the box around the transformed box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            return mesh == null ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero) : BoundsMath.Transform(mesh.Bounds, Transform.LocalToWorldMatrix);
        }
    }
}
