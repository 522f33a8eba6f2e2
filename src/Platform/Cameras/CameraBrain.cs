using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Cameras;

/// <summary>
/// Puts the main camera where the live virtual camera says, after the late step. When the live
/// camera changes, the view blends from where it was over <see cref="BlendTime"/> (eased in and out);
/// impulses add their shakes on top.
/// </summary>
public sealed class CameraBrain : IEngineSystem, IEngineSystemFactory<CameraBrain>
{
    private static long _activations;

    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<(ImpulseSource Source, float Force, float Age)> _impulses = new();
    private World? _world;
    private VirtualCamera? _live;
    private CameraState _blendFrom;
    private float _blendElapsed = float.PositiveInfinity;
    private bool _hasOutput;

    public float BlendTime { get; set; } = 0.6f;

    public Ease BlendEase { get; set; } = Ease.InOutQuad;

    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _blendElapsed < BlendTime;

    /// <summary>What the brain last set on the main camera.</summary>
    public CameraState Output { get; private set; }

    static CameraBrain IEngineSystemFactory<CameraBrain>.Create(World world) => new() { _world = world };

    internal static long NextActivationOrder() => Interlocked.Increment(ref _activations);

    internal void Add(VirtualCamera camera) => _cameras.Add(camera);

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    /// <summary>The player's screen-shake switch: while off, impulses are dropped.</summary>
    public bool ShakeEnabled { get; set; } = true;

    internal void AddImpulse(ImpulseSource source, float force)
    {
        if (ShakeEnabled)
        {
            _impulses.Add((source, force, 0f));
        }
    }

    void IEngineSystem.AfterLateUpdate(float deltaTime)
    {
        var world = _world;
        if (world == null)
        {
            return;
        }

        var camera = world.GetOrAddSystem<RenderScene>().MainCamera;
        var live = ChooseLive();
        if (live == null || camera == null)
        {
            _live = live;
            return;
        }

        var aspect = world.Screen.Width / (float)world.Screen.Height;
        var target = live.ComputeState(aspect, deltaTime);
        if (live != _live)
        {
            // Blend only between two views; the very first view is taken as it is.
            _blendFrom = _hasOutput ? Output : target;
            _blendElapsed = _hasOutput ? 0f : float.PositiveInfinity;
            _live = live;
        }

        var state = target;
        if (IsBlending)
        {
            _blendElapsed += deltaTime;
            state = CameraState.Lerp(_blendFrom, target, Easing.Evaluate(BlendEase, _blendElapsed / BlendTime));
        }

        Output = state;
        _hasOutput = true;
        camera.Transform.Position = state.Position + ShakeOffset(deltaTime);
        camera.Transform.Rotation = state.Rotation;
        camera.FieldOfView = state.FieldOfView;
    }

    private VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        foreach (var camera in _cameras)
        {
            if (best == null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.ActivationOrder > best.ActivationOrder))
            {
                best = camera;
            }
        }

        return best;
    }

    private Vector3 ShakeOffset(float deltaTime)
    {
        var offset = Vector3.Zero;
        for (var i = _impulses.Count - 1; i >= 0; i--)
        {
            var (source, force, age) = _impulses[i];
            age += deltaTime;
            if (source.IsDestroyed || age >= source.Duration)
            {
                _impulses.RemoveAt(i);
                continue;
            }

            _impulses[i] = (source, force, age);
            offset += source.Displacement(age, force);
        }

        return offset;
    }
}
