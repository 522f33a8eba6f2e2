using System.Numerics;
using Engine;
using Engine.Cameras;

namespace Game;

/// <summary>
/// The two fight-camera rigs under "CameraControllers/": a battle camera orbiting the fighters' centre
/// high and behind, framing every standing fighter, and a closer, lower result camera. The values are
/// chosen so that a full level (the player and up to eight enemies on a 40–60 unit stage) stays in
/// view on a 9:16 phone window as well as on a wide one: the framing widens the field of view up to
/// a limit and the orbit keeps the fighters from hiding behind each other.
/// </summary>
public static class CameraRigs
{
    public static readonly string OriginalPath = Level.CameraControllerFolder + ABTestParameters.OLD_CAMERA_CONTROLLER_NAME;
    public static readonly string Path0425 = Level.CameraControllerFolder + ABTestParameters.CAMERA_CONTROLLER_NAME_0425;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(OriginalPath, () => BuildOriginal(World.Current));
        resources.RegisterTemplate(Path0425, () => Build0425(World.Current));
    }

    /// <summary>Orbits per physics step, swings faster while fighters overlap, dollies in when one comes close.</summary>
    public static GameObject BuildOriginal(World world)
    {
        var controller = BuildRig(world, ABTestParameters.OLD_CAMERA_CONTROLLER_NAME, battleOffset: new Vector3(0f, 18f, -20f), resultOffset: new Vector3(0f, 9f, -14f));
        controller.LookAtRadius = 2.2f;
        controller.MinLookAtTargetNum = 1;
        controller.InitialCameraOrbitValue = 0f;
        controller.CameraOrbitChaserDeltaMultiplier = 0.08f;
        controller.CameraOrbitMoveDeltaAngle = 0.05f;
        controller.CameraOrbitMoveMaxDeltaAngle = 0.5f;
        controller.NeedsSpeedupOrbitMoveOverlapCos = 0.995f;
        controller.CameraOrbitParticipantsCenterOffsetHeightRate = 0.6f;
        controller.ZoomInOrbitalFollowOffsetLimitRate = 0.85f;
        controller.NearestParticipantDistanceThatNeedsBeginDollyIn = 24f;
        controller.NearestParticipantDistanceThatNeedsEndDollyIn = 14f;
        return controller.GameObject;
    }

    /// <summary>Orbits per frame at a steady few degrees a second; no speed-up and no dolly.</summary>
    public static GameObject Build0425(World world)
    {
        var controller = BuildRig(world, ABTestParameters.CAMERA_CONTROLLER_NAME_0425, battleOffset: new Vector3(0f, 17f, -19f), resultOffset: new Vector3(0f, 8.5f, -14f));
        controller.LookAtRadius = 2.6f;
        controller.MinLookAtTargetNum = 1;
        controller.InitialCameraOrbitValue = 0f;
        controller.CameraOrbitChaserDeltaMultiplier = 0.1f;
        controller.CameraOrbitMoveDeltaAngle = 4f;
        controller.CameraOrbitMoveMaxDeltaAngle = 4f;
        controller.CameraOrbitParticipantsCenterOffsetHeightRate = 0.6f;
        return controller.GameObject;
    }

    private static CameraController BuildRig(World world, string name, Vector3 battleOffset, Vector3 resultOffset)
    {
        var root = new GameObject(world, name);
        var anchor = new GameObject(world, "OrbitMoveFollowAnchor", root.Transform);
        var battleGroup = new GameObject(world, "TargetGroupBattle", root.Transform).AddComponent<TargetGroup>();
        var resultGroup = new GameObject(world, "TargetGroupResult", root.Transform).AddComponent<TargetGroup>();
        var battle = BuildCamera(world, root, "VirtualCameraBattle", anchor.Transform, battleGroup, battleOffset, margin: 0.3f, minFov: 52f, maxFov: 70f);
        var result = BuildCamera(world, root, "VirtualCameraResult", anchor.Transform, resultGroup, resultOffset, margin: 0.8f, minFov: 40f, maxFov: 50f);
        var impulse = root.AddComponent<ImpulseSource>();
        impulse.Direction = new Vector3(0.35f, 1f, 0.1f);
        impulse.Amplitude = 0.28f;
        impulse.Frequency = 16f;
        impulse.Duration = 0.3f;
        var controller = root.AddComponent<CameraController>();
        controller.SetRig(battle, result, battleGroup, resultGroup, impulse, anchor.Transform);
        return controller;
    }

    private static VirtualCamera BuildCamera(World world, GameObject root, string name, Transform anchor, TargetGroup group, Vector3 offset, float margin, float minFov, float maxFov)
    {
        var cameraObject = new GameObject(world, name, root.Transform);
        var orbit = cameraObject.AddComponent<OrbitalFollow>();
        orbit.FollowOffset = offset;
        var camera = cameraObject.AddComponent<VirtualCamera>();
        camera.Follow = anchor;
        camera.LookAt = group.Transform;
        camera.FieldOfView = 50f;
        camera.GroupFramingMargin = margin;
        camera.MinimumFieldOfView = minFov;
        camera.MaximumFieldOfView = maxFov;
        camera.Priority = 1;
        return camera;
    }
}
