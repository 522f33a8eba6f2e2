using System.Numerics;
using Engine;
using Engine.Rendering;

namespace MeshVoxelization;

/// <summary>Base of the behaviours that change a <see cref="SphericalArrangementController"/>'s angles over time.</summary>
public abstract class SphericalArrangementBehaviours : Component
{
    protected SphericalArrangementController? _sphericalArrangementController;
    protected LineRenderer? _orbitLineRenderer;

    /// <summary>Where the path is drawn; none draws nothing.</summary>
    public LineRenderer? OrbitLineRenderer
    {
        get => _orbitLineRenderer;
        set => _orbitLineRenderer = value;
    }

    public virtual void ManualFixedUpdate()
    {
    }

    /// <summary>Redraws the behaviour's path (an authoring aid).</summary>
    public virtual void UpdateOrbitLine()
    {
    }

    /// <summary>Makes the points the line renderer's positions.</summary>
    protected void ShowOrbitLine(List<Vector3> points)
    {
        if (_orbitLineRenderer == null)
        {
            return;
        }

        _orbitLineRenderer.PositionCount = points.Count;
        for (var i = 0; i < points.Count; i++)
        {
            _orbitLineRenderer.SetPosition(i, points[i]);
        }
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
