using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle as the simulation holds it (world space).</summary>
public readonly record struct ParticleState(Vector3 Position, Vector3 Velocity, float Size, Color Color, float Age, float Lifetime);

/// <summary>
/// Particle bursts: each cycle of <see cref="Duration"/> seconds starts with <see cref="BurstCount"/>
/// particles emitted from a sphere of <see cref="ShapeRadius"/> around the transform, flying outwards
/// at <see cref="StartSpeed"/>, pulled by gravity, shrinking to <see cref="SizeAtDeath"/> and blending
/// <see cref="StartColor"/> to <see cref="EndColor"/> over their life. Particles live in world space
/// (they do not follow the transform once emitted), in a fixed pool of <see cref="MaxParticles"/>;
/// stepping allocates nothing. Drawn instanced with <see cref="Mesh"/> (a unit cube by default).
/// </summary>
public sealed class ParticleSystem : Renderer, IUpdatable
{
    /// <summary>The pull a <see cref="GravityModifier"/> of 1 gives (m/s²).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private const float SimulateStep = 1f / 60f;

    private static readonly Mesh DefaultCube = PrimitiveMeshes.CreateCube(1f);

    private Particle[] _particles = new Particle[256];
    private int _count;
    private bool _playing;
    private bool _burstDone;
    private float _cycleTime;
    // Played since the stop action last ran: the action waits for the stop and the last particle.
    private bool _stopActionPending;

    public Mesh Mesh { get; set; } = DefaultCube;

    public int BurstCount { get; set; } = 30;

    /// <summary>Seconds of one emission cycle; a looping system bursts again at the start of each.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Speed (m/s) along the direction from the shape's centre out through the birth point.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Edge length of a particle at birth (world units).</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size at the end of life as a fraction of <see cref="StartSize"/> (1 = no change, 0 = shrinks away).</summary>
    public float SizeAtDeath { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Gravity"/> (0 = none).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Radius of the emitting sphere; particles are born inside it.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>Largest angular speed (degrees per second) of the random tumble each particle gets.</summary>
    public float MaxTumbleSpeed { get; set; } = 360f;

    /// <summary>Pool size: particles past it are not emitted. Setting it clears the system.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value != _particles.Length)
            {
                _particles = new Particle[value];
                _count = 0;
            }
        }
    }

    public int ParticleCount => _count;

    /// <summary>What happens once the system has stopped and its last particle is gone.</summary>
    public ParticleSystemStopAction StopAction { get; set; }

    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping system has burst and its particles are gone.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Starts a new cycle (the burst comes on the next step); does nothing if already playing.</summary>
    public void Play()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _stopActionPending = true;
        _burstDone = false;
        _cycleTime = 0f;
    }

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Removes every particle; a playing system keeps playing.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Restarts from the beginning and runs <paramref name="seconds"/> of simulation at once (in
    /// 1/60 s steps), as if it had been playing that long; it is playing afterwards if it still would be.
    /// </summary>
    public void Simulate(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Stop(clear: true);
        Play();
        var remaining = seconds;
        Step(0f);
        while (remaining > 1e-6f)
        {
            var step = MathF.Min(SimulateStep, remaining);
            Step(step);
            remaining -= step;
        }
    }

    public ParticleState GetParticle(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        ref readonly var p = ref _particles[index];
        var life = p.Age / p.Lifetime;
        return new ParticleState(p.Position, p.Velocity, SizeAt(life), Color.Lerp(StartColor, EndColor, life), p.Age, p.Lifetime);
    }

    /// <summary>
    /// Writes each live particle's world matrix (column-vector layout, like <see cref="MeshInstancer.PackInstances"/>)
    /// with its colour's red, green, blue and alpha in the bottom row; returns how many. Allocation-free.
    /// </summary>
    public int PackInstances(Span<Matrix4x4> destination)
    {
        var count = Math.Min(_count, destination.Length);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var rotation = p.Rotation * Quaternion.CreateFromAxisAngle(p.TumbleAxis, p.TumbleSpeed * p.Age);
            var world = Matrix4x4.CreateScale(SizeAt(life)) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(p.Position);
            var m = Matrix4x4.Transpose(world);
            var color = Color.Lerp(StartColor, EndColor, life);
            m.M41 = color.R;
            m.M42 = color.G;
            m.M43 = color.B;
            m.M44 = color.A;
            destination[i] = m;
        }

        return count;
    }

    void IUpdatable.Update() => Step(Time.DeltaTime);

    protected internal override void Awake() => CastShadows = false;

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    private float SizeAt(float life) => StartSize * (1f + (SizeAtDeath - 1f) * Math.Clamp(life, 0f, 1f));

    private void Step(float deltaTime)
    {
        AdvanceParticles(deltaTime);
        if (!_playing)
        {
            RunStopActionWhenDone();
            return;
        }

        _cycleTime += deltaTime;
        if (!_burstDone)
        {
            Emit(BurstCount);
            _burstDone = true;
        }

        var duration = MathF.Max(Duration, 1e-3f);
        if (_cycleTime >= duration)
        {
            if (Looping)
            {
                _cycleTime -= duration;
                _burstDone = false;
            }
            else if (_count == 0)
            {
                _playing = false;
                RunStopActionWhenDone();
            }
        }
    }

    private void RunStopActionWhenDone()
    {
        if (!_stopActionPending || _count > 0)
        {
            return;
        }

        _stopActionPending = false;
        if (StopAction == ParticleSystemStopAction.Disable)
        {
            GameObject.SetActive(false);
        }
    }

    private void AdvanceParticles(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        var gravity = Gravity * GravityModifier * deltaTime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to drawing: fill the gap with the last particle.
                p = _particles[--_count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
    }

    private void Emit(int count)
    {
        var random = World.Random;
        var center = Transform.Position;
        var lifetime = MathF.Max(StartLifetime, 1e-3f);
        var toEmit = Math.Min(count, _particles.Length - _count);
        for (var k = 0; k < toEmit; k++)
        {
            var offset = random.InsideUnitSphere * ShapeRadius;
            var direction = offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : random.OnUnitSphere;
            var axis = random.OnUnitSphere;
            _particles[_count++] = new Particle
            {
                Position = center + offset,
                Velocity = direction * StartSpeed,
                Lifetime = lifetime,
                Rotation = Quaternion.CreateFromAxisAngle(axis, random.Range(0f, MathF.Tau)),
                TumbleAxis = random.OnUnitSphere,
                TumbleSpeed = random.Range(-1f, 1f) * MaxTumbleSpeed * Mathf.Deg2Rad,
            };
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public Quaternion Rotation;
        public Vector3 TumbleAxis;
        public float TumbleSpeed;
    }
}
