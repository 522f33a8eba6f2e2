using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The floor of the void around an open stage: a fighter whose spine drops below <see cref="KillHeight"/>
/// dies there, so a fighter knocked off the stage counts as beaten instead of leaving the fight waiting.
/// Its body (also one that died on the stage and fell later) is caught there rather than falling
/// forever, and the fighter is marked as off the stage, so the fight camera leaves it out of the centre
/// it orbits (a fighter can be flung far before it drops below the kill height). Loose parts and props
/// that drop below it are stopped and put to sleep there too: nothing can reach them, and left falling
/// they would stay awake, and cost a physics step, for the rest of the fight.
/// </summary>
public sealed class FallKillZone : Component, IFixedUpdatable
{
    private Level? _level;

    /// <summary>World height below which a fighter is dead; a few units under the stage top.</summary>
    public float KillHeight { get; set; } = -6f;

    public void SetLevel(Level level) => _level = level ?? throw new ArgumentNullException(nameof(level));

    public void FixedUpdate()
    {
        if (_level is not { IsDestroyed: false })
        {
            return;
        }

        var participants = _level.ParticipantControllers;
        for (var i = 0; i < participants.Count; i++)
        {
            var participant = participants[i];
            if (participant.IsDestroyed || !participant.HasCharacter)
            {
                continue;
            }

            var character = participant.ControlCharacter;
            if (character.FellOffStage || character.SpinePosition.Y >= KillHeight)
            {
                continue;
            }

            // A body that died on the stage and was knocked over the edge is caught too: left
            // falling it would simulate forever and drag the fight camera down with it.
            if (!character.IsDead)
            {
                Log.Info("[FallKillZone] " + participant.Name + " fell off the stage");
                character.ControlDestructibleVoxelSkinnedMesh.Dead();
            }

            character.MarkFellOffStage();
            Catch(character);
        }

        if (_level.PhysicsRoot is { IsDestroyed: false } physicsRoot)
        {
            CatchLooseBodies(physicsRoot.Transform);
        }
    }

    private void CatchLooseBodies(Transform physicsRoot)
    {
        for (var i = 0; i < physicsRoot.ChildCount; i++)
        {
            var child = physicsRoot.GetChild(i);
            if (child.Position.Y >= KillHeight || child.GameObject.GetComponent<Rigidbody>() is not { IsSleeping: false, IsKinematic: false } body)
            {
                continue;
            }

            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Sleep();
        }
    }

    private static void Catch(Character character)
    {
        foreach (var body in character.ControlDestructibleVoxelRagdoll.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (!body.IsDestroyed)
            {
                body.Velocity = Vector3.Zero;
                body.IsKinematic = true;
            }
        }
    }
}
