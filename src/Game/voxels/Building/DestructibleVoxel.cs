using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>Settings a loose cell needs: where it is re-parented when it breaks off.</summary>
public sealed class DestructibleVoxelAttributes
{
    public Transform? PhysicsParent;
}

/// <summary>
/// One voxel cell of a voxelised model, the unit the authoring step works on. Its box edge
/// (collider size along X times world scale along X) is the cube's edge length.
/// Cells live only while a body is authored (parts carry the renderers, bodies and colliders at run
/// time), so a cell keeps its drawing value and physics switch as data instead of building a
/// renderer, a rigidbody and a collider for each of a body's thousand cells.
/// </summary>
public sealed class DestructibleVoxel : Component
{
    private VoxelizedCell? _voxel;
    private VoxelMeshData? _voxelMesh;
    private VoxelMeshData? _mesh;
    private DestructibleVoxelAttributes? _destructibleVoxelAttributes;
    private Vector3 _boxColliderSize = Vector3.One;
    private bool _physicsEnabled;

    /// <summary>The faces of this cell the builder emits, in emission order; null when absent.</summary>
    public List<VoxelFaceDirection>? ApertureFaceDirections { get; set; }

    public VoxelMeshData? VoxelMesh => _voxelMesh;

    public VoxelizedCell? Voxel => _voxel;

    /// <summary>The mesh the cell currently shows (the cube mesh after <see cref="Prepare"/>).</summary>
    public VoxelMeshData? Mesh => _mesh;

    public VoxelCoord GridIndices => _voxel?.GridIndices ?? throw new InvalidOperationException("The cell has not been prepared.");

    /// <summary>Size of the cell's box collider in its own space.</summary>
    public Vector3 ColliderSize
    {
        get => _boxColliderSize;
        set => _boxColliderSize = value;
    }

    /// <summary>The "_VoxelUV" value the cell's renderer block carries: the first sampled texture coordinate.</summary>
    public Vector4 VoxelUV { get; private set; }

    public DestructibleVoxelAttributes? Attributes => _destructibleVoxelAttributes;

    public bool IsPhysicsEnabled => _physicsEnabled;

    /// <summary>Stores the voxeliser record and the shared cube mesh, and shows that mesh.</summary>
    public void Prepare(VoxelizedCell voxel, VoxelMeshData voxelMesh)
    {
        ArgumentNullException.ThrowIfNull(voxel);
        ArgumentNullException.ThrowIfNull(voxelMesh);
        _voxel = voxel;
        _voxelMesh = voxelMesh;
        _mesh = voxelMesh;
        var uv = voxel.Uvs.Count > 0 ? voxel.Uvs[0] : Vector2.Zero;
        VoxelUV = new Vector4(uv.X, uv.Y, 0f, 0f);
    }

    public void ManualStart(DestructibleVoxelAttributes attributes)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        _destructibleVoxelAttributes = attributes;
        EnabledPhysics(false);
    }

    public void Destruct()
    {
        GameObject.Tag = GameObject.UntaggedTag;
        EnabledPhysics(true);
        Transform.SetParent(_destructibleVoxelAttributes?.PhysicsParent, worldPositionStays: true);
    }

    // On: gravity, not kinematic, a solid box; off: kinematic and a trigger — recorded as one switch.
    private void EnabledPhysics(bool enabled) => _physicsEnabled = enabled;
}
