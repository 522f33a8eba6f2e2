using System.Numerics;
using Engine;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>
/// A small burst of voxel cubes: each burst throws its cubes out of a sphere of
/// <see cref="ShapeRadius"/>, lets them fall and shrink away over <see cref="Lifetime"/>. The cubes
/// are drawn together by one instanced draw and reused by every burst, so playing allocates nothing.
/// The component and its instancer are enabled only while a burst plays: the idle ones of a fight
/// (most of every body's pool) take no frame step and no walk in the drawing.
/// </summary>
public sealed class VoxelBurstParticleSystem : Component, IUpdatable
{
    private MeshInstancer? _instancer;
    private Transform[] _particles = [];
    private Vector3[] _velocities = [];
    private Vector3[] _spinAxes = [];
    // Radians per second about the matching axis.
    private float[] _spinSpeeds = [];
    private float _time;
    private bool _isPlaying;

    /// <summary>Radius of the sphere the cubes start in, in world units.</summary>
    public float ShapeRadius { get; set; } = 0.3f;

    public float Lifetime { get; set; } = 0.6f;

    public float StartSize { get; set; } = 0.14f;

    public float MinSpeed { get; set; } = 2f;

    public float MaxSpeed { get; set; } = 4.5f;

    public float Gravity { get; set; } = 12f;

    public bool IsPlaying => _isPlaying;

    public int ParticleCount => _particles.Length;

    /// <summary>Creates the cubes (hidden) with their colours, drawn with <paramref name="mesh"/> and <paramref name="material"/>.</summary>
    public void Build(Mesh mesh, Material material, IReadOnlyList<Color> colors, int particleCount)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentOutOfRangeException.ThrowIfLessThan(colors.Count, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(particleCount);
        var instancer = GameObject.GetComponent<MeshInstancer>() ?? GameObject.AddComponent<MeshInstancer>();
        _instancer = instancer;
        instancer.Mesh = mesh;
        instancer.SharedMaterial = material;
        instancer.CastShadows = false;
        _particles = new Transform[particleCount];
        _velocities = new Vector3[particleCount];
        _spinAxes = new Vector3[particleCount];
        _spinSpeeds = new float[particleCount];
        for (var i = 0; i < particleCount; i++)
        {
            var cube = new GameObject("Debris" + i, Transform);
            cube.SetActive(false);
            _particles[i] = cube.Transform;
            instancer.Add(cube.Transform, colors[i % colors.Count]);
        }

        SetPlaying(_isPlaying);
    }

    /// <summary>Starts a new burst from time 0 at the object's position.</summary>
    public void Play()
    {
        var random = World.Random;
        var scale = Transform.LossyScale.X;
        var toLocal = 1f / MathF.Max(scale, 1e-4f);
        _time = 0f;
        SetPlaying(true);
        for (var i = 0; i < _particles.Length; i++)
        {
            var offset = random.InsideUnitSphere * ShapeRadius;
            var direction = (offset + random.OnUnitSphere * 0.5f + Vector3.UnitY * 0.6f).Normalized();
            _velocities[i] = direction * (random.Range(MinSpeed, MaxSpeed) * scale);
            _spinAxes[i] = random.OnUnitSphere;
            _spinSpeeds[i] = random.Range(180f, 540f) * Mathf.Deg2Rad;
            var particle = _particles[i];
            particle.LocalPosition = offset * toLocal;
            particle.LocalRotation = QuaternionMath.Euler(random.Range(0f, 90f), random.Range(0f, 90f), 0f);
            particle.LocalScale = new Vector3(StartSize);
            particle.GameObject.SetActive(true);
        }
    }

    public void Stop()
    {
        SetPlaying(false);
        foreach (var particle in _particles)
        {
            particle.GameObject.SetActive(false);
        }
    }

    private void SetPlaying(bool playing)
    {
        _isPlaying = playing;
        Enabled = playing;
        if (_instancer != null)
        {
            _instancer.Enabled = playing;
        }
    }

    public void Update()
    {
        if (!_isPlaying)
        {
            return;
        }

        var dt = Time.DeltaTime;
        _time += dt;
        if (_time >= Lifetime)
        {
            Stop();
            return;
        }

        // Cubes move in world units; the object may be scaled, so convert once.
        var gravity = Gravity * Transform.LossyScale.X;
        var size = StartSize * (1f - (_time / Lifetime) * (_time / Lifetime));
        var toLocal = 1f / MathF.Max(Transform.LossyScale.X, 1e-4f);
        for (var i = 0; i < _particles.Length; i++)
        {
            _velocities[i].Y -= gravity * dt;
            var particle = _particles[i];
            var spin = Quaternion.CreateFromAxisAngle(_spinAxes[i], _spinSpeeds[i] * dt);
            particle.SetLocalPositionAndRotation(particle.LocalPosition + _velocities[i] * (dt * toLocal), spin * particle.LocalRotation);
            particle.LocalScale = new Vector3(size);
        }
    }
}
