namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IJointBreakHandler> _breakHandlers = new();

    /// <summary>
    /// Breaks at most the one most overloaded joint per step: breaking every joint over its limit at
    /// once snaps a whole chain whose load would have dropped once the first link let go.
    /// </summary>
    private void CheckJointBreaks()
    {
        ConfigurableJoint? worst = null;
        var worstLoad = 1f;
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (!joint.CanBreak)
            {
                continue;
            }

            var load = joint.MeasureLoad();
            if (load > worstLoad)
            {
                worst = joint;
                worstLoad = load;
            }
        }

        worst?.BreakUnderLoad(_breakHandlers);
    }
}
