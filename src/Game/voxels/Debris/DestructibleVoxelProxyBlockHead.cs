using System.Numerics;
using Engine;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>The head block: a proxy block that turns a little toward the main camera while it sits on its body.</summary>
public sealed class DestructibleVoxelProxyBlockHead : DestructibleVoxelProxyBlock
{
    private float _lookAtCameraRate = 0.1f;
    private bool _enabledLookAtCamera = true;
    private Quaternion _initialLocalRotation = Quaternion.Identity;
    private RenderScene? _renderScene;

    public float LookAtCameraRate
    {
        get => _lookAtCameraRate;
        set => _lookAtCameraRate = value;
    }

    public bool EnabledLookAtCamera
    {
        get => _enabledLookAtCamera;
        set => _enabledLookAtCamera = value;
    }

    protected override void Awake() => _initialLocalRotation = Transform.LocalRotation;

    /// <summary>
    /// Stands the block a fixed share (<see cref="LookAtCameraRate"/>) of the way from its rest pose
    /// toward the camera; the blend is not accumulated. A broken block is left to the physics, which
    /// would otherwise be overridden every step and never let a knocked-off head tumble.
    /// </summary>
    public void LookAtCamera()
    {
        if (!_enabledLookAtCamera || IsBroken)
        {
            return;
        }

        _renderScene ??= World.GetOrAddSystem<RenderScene>();
        var camera = _renderScene.MainCamera;
        if (camera == null)
        {
            return;
        }

        var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
        var rest = parentRotation * _initialLocalRotation;
        var toward = QuaternionMath.LookRotation((camera.Transform.Position - Transform.Position).Normalized(), Vector3.UnitY);
        Transform.Rotation = QuaternionMath.Slerp(rest, toward, _lookAtCameraRate);
    }
}
