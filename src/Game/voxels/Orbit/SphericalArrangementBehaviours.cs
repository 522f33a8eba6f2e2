using Engine;

namespace MeshVoxelization;

/// <summary>Base of the behaviours that change a <see cref="SphericalArrangementController"/>'s angles over time.</summary>
public abstract class SphericalArrangementBehaviours : Component
{
    protected SphericalArrangementController? _sphericalArrangementController;

    public virtual void ManualFixedUpdate()
    {
    }

    /// <summary>Redraws the behaviour's path (an authoring aid).</summary>
    public virtual void UpdateOrbitLine()
    {
    }

    protected override void Awake()
    {
        _sphericalArrangementController = GetComponent<SphericalArrangementController>();
    }

    // A scene built in code may add the controller after its behaviours.
    protected override void Start()
    {
        _sphericalArrangementController ??= GetComponent<SphericalArrangementController>();
    }
}
