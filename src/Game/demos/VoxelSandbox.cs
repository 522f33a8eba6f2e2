using System.Collections;
using System.Numerics;
using Engine;
using MeshVoxelization;
using Engine.Physics;
using Engine.Rendering;
using Utilities;

namespace Game.Demos;

/// <summary>
/// Drives the sandbox: a click casts a ray from the pointer and hits the voxel parts around the
/// point it meets; until the first click a script lands a fixed series of hits.
/// </summary>
public sealed class VoxelSandbox : Component, IUpdatable
{
    public const float HitDamage = 60f;
    public const float HitRadius = 0.3f;
    public const float HitImpulse = 3f;

    /// <summary>Shove on the hit limb's ragdoll body (about 10 kg): a hit staggers the fighter.</summary>
    public const float HitJointImpulse = 45f;

    /// <summary>How far up the bones a hit looks for the joint to shove.</summary>
    public const int ParentJointSearchDepth = 5;

    private readonly List<Collider> _overlaps = new();
    private Camera? _camera;
    private List<DestructibleVoxelSkinnedMesh> _fighters = new();
    private DestructibleVoxelStaticMesh? _crate;
    private RoutineHandle? _script;

    public IReadOnlyList<DestructibleVoxelSkinnedMesh> Fighters => _fighters;

    public DestructibleVoxelStaticMesh? Crate => _crate;

    /// <summary>Whether the opening script is still landing its hits (it stops at the first click).</summary>
    public bool IsScriptRunning { get; private set; }

    public void Setup(Camera camera, List<DestructibleVoxelSkinnedMesh> fighters, DestructibleVoxelStaticMesh crate)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(fighters);
        ArgumentNullException.ThrowIfNull(crate);
        _camera = camera;
        _fighters = fighters;
        _crate = crate;
        IsScriptRunning = true;
        _script = StartRoutine(Script());
    }

    public void Update()
    {
        var pointer = World.Pointer;
        if (!pointer.WentDown || _camera == null)
        {
            return;
        }

        StopScript();
        var (origin, direction) = _camera.ScreenPointToRay(pointer.Position);
        var physics = World.GetSystem<PhysicsWorld>();
        if (physics != null && physics.Raycast(origin, direction, out var hit, 100f, 1 << VoxelSandboxScene.PartsLayer, hitTriggers: true))
        {
            HitAround(hit.Point, direction);
        }
    }

    /// <summary>Hits every attached part within <see cref="HitRadius"/> of <paramref name="point"/>; returns how many.</summary>
    public int HitAround(Vector3 point, Vector3 direction, float damage = HitDamage)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        if (physics == null)
        {
            return 0;
        }

        _overlaps.Clear();
        physics.OverlapSphere(point, HitRadius, _overlaps, 1 << VoxelSandboxScene.PartsLayer, hitTriggers: true);
        var count = 0;
        foreach (var collider in _overlaps)
        {
            if (DestructibleVoxelParts.TryGetComponentWithTag(collider.GameObject, VoxelSandboxScene.PartsTag, out var part))
            {
                Hit(part!, direction, damage);
                count++;
            }
        }

        return count;
    }

    /// <summary>One hit on a part: damage, a push away from the hitter, a shove on its limb and a hurt face on its fighter.</summary>
    public void Hit(DestructibleVoxelParts part, Vector3 direction, float damage = HitDamage)
    {
        ArgumentNullException.ThrowIfNull(part);
        var push = (direction.Normalized() + Vector3.UnitY * 0.4f) * HitImpulse;
        part.FindParentJoint(ParentJointSearchDepth)?.AddForce(direction.Normalized() * HitJointImpulse, ForceMode.Impulse);
        part.ApplyDamage(new DamageData
        {
            Damage = damage,
            Force = push,
            ForceMode = ForceMode.Impulse,
            Torque = World.Random.OnUnitSphere * 2f,
            HitPosition = part.WorldCenterPosition,
        });
        if (part.OwnerDestructibleVoxelMesh is DestructibleVoxelSkinnedMesh { HeadProxyBlock: { } head })
        {
            head.GetComponent<FacialExpressionController>()?.ChangeDamagedFacialExpression();
        }
    }

    private void StopScript()
    {
        if (_script != null)
        {
            StopRoutine(_script);
            _script = null;
        }

        IsScriptRunning = false;
    }

    private IEnumerator Script()
    {
        var blue = _fighters[0];
        var red = _fighters[1];
        var away = new Vector3(0f, 0f, -1f);
        yield return new WaitForSeconds(1.2f);

        // Scuffs and a shattered upper arm on the red fighter: shading, then inner faces where parts left.
        for (var i = 0; i < 12; i++)
        {
            HitBone(red, i % 4 == 0 ? "Chest" : "RightUpperArm", away);
            yield return new WaitForSeconds(0.2f);
        }

        // The blue fighter's lower leg is cut through one cross-section: the split check drops the leg.
        var leg = Bone(blue, "LeftLowerLeg");
        var cut = leg.VoxelParts[leg.VoxelParts.Count / 2];
        foreach (var part in cut.SameLinePartsList.Append(cut))
        {
            Hit(part, away, 10_000f);
        }

        yield return new WaitForSeconds(0.6f);
        for (var i = 0; i < 8; i++)
        {
            HitBone(blue, i % 2 == 0 ? "RightLowerArm" : "LeftUpperArm", away);
            yield return new WaitForSeconds(0.2f);
        }

        HitRandomParts(_crate!, away, 3);
        yield return new WaitForSeconds(1.5f);

        // Through the red fighter's neck: the head comes off with the dead face and the body dies.
        foreach (var part in Bone(red, "Neck").VoxelParts)
        {
            Hit(part, away, 10_000f);
        }

        IsScriptRunning = false;
        _script = null;
    }

    private void HitBone(DestructibleVoxelSkinnedMesh body, string boneName, Vector3 direction)
    {
        var part = Bone(body, boneName).PickAliveParts();
        if (part != null)
        {
            HitAround(part.WorldCenterPosition, direction);
        }
    }

    private void HitRandomParts(DestructibleVoxelMesh body, Vector3 direction, int hits)
    {
        for (var i = 0; i < hits && body.AliveVoxelParts.Count > 0; i++)
        {
            var part = body.AliveVoxelParts[World.Random.Range(0, body.AliveVoxelParts.Count)];
            HitAround(part.WorldCenterPosition, direction, 150f);
        }
    }

    private static DestructibleVoxelBone Bone(DestructibleVoxelSkinnedMesh body, string name)
    {
        foreach (var bone in body.VoxelBones)
        {
            if (bone.GameObject.Name == name)
            {
                return bone;
            }
        }

        throw new ArgumentException($"No bone '{name}' on {body.GameObject.Name}.", nameof(name));
    }
}
