/*
 * Displaces a target node by random amounts that shrink each physics step until the shake ends.
 * BeginShake arms it and FixedUpdate does the moving, working from a resting pose captured in
 * Awake and again whenever a target is assigned. Each step starts from that stored pose rather
 * than the node's current one, so offsets don't accumulate into drift.
 */
using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>Shakes a node around its resting local pose with an intensity that decays every physics step.</summary>
public sealed class ObjectShake : Component, IFixedUpdatable
{
    private Transform? _targetTransform;
    private float _shakeDecay = 0.003f;
    private float _shakeIntensity = 0.2f;
    private bool _isShaking;
    private Vector3 _originLocalPosition;
    private Quaternion _originLocalRotation = Quaternion.Identity;
    private float _tempShakeIntensity;

    /// <summary>The node to shake (this object's own by default); its local pose when set is the resting pose.</summary>
    public Transform TargetTransform
    {
        get => _targetTransform ?? Transform;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _targetTransform = value;
            CaptureOrigin();
        }
    }

    public float ShakeDecay
    {
        get => _shakeDecay;
        // NaN fails this comparison too, so it is rejected along with zero and negatives.
        set => _shakeDecay = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Decay must be positive or a shake never ends.");
    }

    public float ShakeIntensity
    {
        get => _shakeIntensity;
        set => _shakeIntensity = value;
    }

    public bool IsShaking => _isShaking;

    public void BeginShake()
    {
        // A call during a shake is ignored; it neither restarts nor strengthens it.
        if (_isShaking)
        {
            return;
        }

        _isShaking = true;
        // Decay eats this copy, so the configured intensity survives for the next shake, and
        // changing it mid-shake has no effect on the current one.
        _tempShakeIntensity = _shakeIntensity;
    }

    public void StopShake() => _isShaking = false;

    public void FixedUpdate()
    {
        if (!_isShaking)
        {
            return;
        }

        // Reached when the shake began with zero or negative intensity; it ends without moving the
        // node.
        if (_tempShakeIntensity <= 0f)
        {
            _isShaking = false;
            return;
        }

        var random = World.Random;
        var target = TargetTransform;
        var intensity = _tempShakeIntensity;
        var rotation = new Quaternion(
            _originLocalRotation.X + (random.Range(-intensity, intensity) * 0.2f),
            _originLocalRotation.Y + (random.Range(-intensity, intensity) * 0.2f),
            _originLocalRotation.Z + (random.Range(-intensity, intensity) * 0.2f),
            _originLocalRotation.W + (random.Range(-intensity, intensity) * 0.2f));
        target.SetLocalPositionAndRotation(_originLocalPosition + (random.InsideUnitSphere * intensity), rotation);
        _tempShakeIntensity -= _shakeDecay;
        // With the defaults, 0.2 falls by 0.003 a step, so the 67th step is the last to move the
        // node.
        if (_tempShakeIntensity <= 0f)
        {
            _isShaking = false;
        }
    }

    protected override void Awake() => CaptureOrigin();

    private void CaptureOrigin()
    {
        var target = TargetTransform;
        _originLocalPosition = target.LocalPosition;
        _originLocalRotation = target.LocalRotation;
    }
}
