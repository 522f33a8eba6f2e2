using Engine;

namespace Game;

/// <summary>A spawn point: creates a participant from its template (or an override) standing where it is.</summary>
public sealed class ParticipantControllerSpawner : Component
{
    private Template? _participantControllerPrefab;
    private Transform? _participantParent;
    private ParticipantController? _participantControllerInstance;

    public Template? ParticipantControllerPrefab
    {
        get => _participantControllerPrefab;
        set => _participantControllerPrefab = value;
    }

    /// <summary>Where spawned participants hang; this spawner's own node when none.</summary>
    public Transform? ParticipantParent
    {
        get => _participantParent;
        set => _participantParent = value;
    }

    public ParticipantController? ParticipantControllerInstance => _participantControllerInstance;

    /// <summary>
    /// Builds the override template, or this spawner's own, parents it, zeroes its local pose and
    /// faces it along its parent's forward.
    /// </summary>
    public ParticipantController Spawn(Template? overrideParticipantControllerPrefab)
    {
        var template = overrideParticipantControllerPrefab ?? _participantControllerPrefab
            ?? throw new InvalidOperationException($"Spawner '{Name}' has no participant template.");
        var parent = _participantParent is { IsDestroyed: false } ? _participantParent : Transform;
        var instance = template.Instantiate(parent);
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        instance.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var controller = instance.GetComponent<ParticipantController>()
            ?? throw new InvalidOperationException($"Template '{template.Name}' has no participant controller on its root.");
        _participantControllerInstance = controller;
        controller.LookForward();
        return controller;
    }
}
