using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>Where a debris burst goes.</summary>
public readonly struct DestructibleVoxelParticleParams
{
    public DestructibleVoxelParticleParams(Vector3 position)
    {
        Position = position;
    }

    public Vector3 Position { get; }
}

/// <summary>A pooled debris burst that a body fires where a part is hit, breaks off, or where the body dies.</summary>
public sealed class DestructibleVoxelParticle : Component
{
    private VoxelBurstParticleSystem? _particleSystem;

    public bool IsPlaying => _particleSystem is { IsPlaying: true };

    public VoxelBurstParticleSystem? ParticleSystem => _particleSystem;

    protected override void Awake() => _particleSystem = GetComponent<VoxelBurstParticleSystem>();

    /// <summary>Sets the object's world scale to (scale, scale, scale).</summary>
    public void SetScale(float scale)
    {
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        Transform.LocalScale = new Vector3(scale / parentScale.X, scale / parentScale.Y, scale / parentScale.Z);
    }

    /// <summary>Restarts the burst at the given position; a negative radius keeps the previous burst's radius.</summary>
    public void Emit(DestructibleVoxelParticleParams particleParams, float radius)
    {
        _particleSystem ??= GetComponent<VoxelBurstParticleSystem>();
        Transform.Position = particleParams.Position;
        if (_particleSystem == null)
        {
            return;
        }

        if (radius >= 0f)
        {
            _particleSystem.ShapeRadius = radius;
        }

        _particleSystem.Play();
    }
}
