using System.Numerics;
using Engine;
using Game.Tests.Voxels;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Battle;

/// <summary>
/// Fighting characters on a floor in a headless world with physics, stepped each physics step as their
/// controllers would (the character first, then the heading), with the services a level registers.
/// </summary>
internal sealed class FightStage : IDisposable
{
    private readonly VoxelRagdollStage _stage = new();

    public World World => _stage.World;

    public List<LogEntry> Logged => _stage.Logged;

    public ServiceLocator Services => SingletonComponent<ServiceLocator>.Instance!;

    /// <summary>A fighter standing at <paramref name="feet"/> facing <paramref name="heading"/>, stepped every physics step.</summary>
    public Character Fighter(Vector3 feet, Vector3 heading, string body = "VoxelFighter_Blue", bool isPlayer = false, ParticipantController? controller = null)
    {
        var character = _stage.Character(feet, body, isPlayer: isPlayer, controller: controller);
        character.SetRootRotationByDirection(heading);
        character.GameObject.AddComponent<Stepper>().Heading = heading;
        return character;
    }

    public static void Step(Character character, Vector3 heading) => character.GetComponent<Stepper>()!.Heading = heading;

    public void Seconds(double seconds) => _stage.Seconds(seconds);

    public void Steps(int steps) => _stage.Steps(steps);

    public int Count(string message) => Logged.Count(entry => entry.Message == message);

    /// <summary>A living part of <paramref name="character"/> on the bone <paramref name="bone"/>.</summary>
    public static DestructibleVoxelParts PartOn(Character character, string bone) =>
        character.ControlDestructibleVoxelSkinnedMesh.VoxelParts.First(p => !p.IsDestructed && p.ParentVoxelBone!.GameObject.Name == bone);

    public void Dispose() => _stage.Dispose();

    /// <summary>Steps a character as its controller does: the character's physics step, then the heading.</summary>
    private sealed class Stepper : Component, IFixedUpdatable
    {
        public Vector3 Heading { get; set; }

        public void FixedUpdate()
        {
            var character = GetComponent<Character>()!;
            character.ManualFixedUpdate();
            character.SetRootRotationByDirection(Heading);
        }
    }
}
