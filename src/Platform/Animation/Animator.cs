/*
 * Turns time into bone rotations for one humanoid. Each frame UpdatePose advances the layers,
 * raises the clip events they pass, samples each layer's clip and blends the results in layer
 * order. RunIKCallbacks then resets the limb goals and lets handlers on the object fill them, and
 * SolveIK bends the limbs on top of the written pose. The calls must keep that order, because the
 * solver starts from the fresh pose and the goals last one frame. State changes go through
 * SwitchState, whether Play asks for them or a clip reaches its end.
 */
using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Plays layered procedural clips on a humanoid skeleton, with float parameters, state behaviours,
/// clip events and a per-frame IK pass. Stepped by the <see cref="AnimationSystem"/> of its world:
/// first every animator's pose, then the IK callbacks of the components on its object, then the solver.
/// A disabled animator keeps its last pose.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// One index means the same limb throughout: slot i of the goals, slot i of the hints and the
    /// AvatarIKGoal of value i belong together.
    /// </summary>
    private const int LimbCount = 4;

    /// <summary>
    /// The order of adding is also the blend order: a later layer goes over the earlier ones.
    /// </summary>
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly AnimationPose _pose = new();
    // The blended local rotation of every bone kind, written onto the skeleton once per pass.
    private readonly Quaternion[] _blended = new Quaternion[HumanBones.Count];
    private readonly IKGoalState[] _goals = new IKGoalState[LimbCount];
    private readonly IKHintState[] _hints = new IKHintState[LimbCount];
    private readonly List<IAnimatorIKHandler> _ikHandlers = new();
    // The object's components as of the handler list above; gathered again only when they change.
    private int _ikHandlersComponentsVersion = -1;
    private readonly List<IAnimationEventHandler> _eventHandlers = new();
    private HumanoidSkeleton? _skeleton;

    public HumanoidSkeleton? Skeleton => _skeleton;

    public bool IsHuman => _skeleton != null;

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Count;

    public void SetSkeleton(HumanoidSkeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        _skeleton = skeleton;
    }

    /// <summary>The transform of a bone kind, or null when the skeleton does not map it.</summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        var transform = _skeleton?[bone];
        return transform == null || transform.IsDestroyed ? null : transform;
    }

    /// <summary>
    /// The returned index is the one Play and GetLayer take and the one passed to behaviours and IK
    /// handlers.
    /// </summary>
    public int AddLayer(AnimatorLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        _layers.Add(layer);
        return _layers.Count - 1;
    }

    public AnimatorLayer GetLayer(int layerIndex) => _layers[layerIndex];

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Parameters scale speed and cycle offset; a NaN accepted here would enter the layer's
        // running time and stay there.
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"Parameter '{name}' must be finite, got {value}.", nameof(value));
        }

        _parameters[name] = value;
    }

    /// <summary>The parameter's value; 0 for a parameter never set.</summary>
    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _parameters.TryGetValue(name, out var value) ? value : 0f;
    }

    /// <summary>Switches a layer to a state at once: the old state's behaviours are told of the exit, the new one's of the entry.</summary>
    public void Play(string stateName, int layerIndex = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (layerIndex < 0 || layerIndex >= _layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, $"Animator has {_layers.Count} layers.");
        }

        var layer = _layers[layerIndex];
        var state = layer.FindState(stateName);
        // An unknown state only logs a warning and the current state plays on, while a bad layer
        // index throws.
        if (state == null)
        {
            World.Log.Warning($"Animator.Play: state '{stateName}' could not be found in layer '{layer.Name}'.");
            return;
        }

        // The start is given as a fraction of the clip: 0.5 of a 3 second clip starts at 1.5
        // seconds. Playing the current state again restarts it, with exit and entry notices.
        SwitchState(layer, layerIndex, state, normalizedTime * state.Clip.Length);
    }

    /// <summary>The first behaviour of type T on any state of any layer.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in _layers)
        {
            foreach (var state in layer.States)
            {
                foreach (var behaviour in state.Behaviours)
                {
                    if (behaviour is T match)
                    {
                        return match;
                    }
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Goals and hints are wiped at the start of each RunIKCallbacks, so they must be set from
    /// OnAnimatorIK every frame, and a position has no effect without a weight above 0.
    /// </summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Mathf.Clamp01(weight);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Mathf.Clamp01(weight);

    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => _hints[(int)hint].Position = position;

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => _hints[(int)hint].Weight = Mathf.Clamp01(weight);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;

    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;

    public float GetIKHintPositionWeight(AvatarIKHint hint) => _hints[(int)hint].Weight;

    protected internal override void Awake() => World.GetOrAddSystem<AnimationSystem>().Register(this);

    /// <summary>
    /// Uses GetSystem rather than GetOrAddSystem, so that destroying an animator does not create a
    /// system just to leave it.
    /// </summary>
    protected internal override void OnDestroy() => World.GetSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>
    /// Advances every layer by <paramref name="deltaTime"/> and writes the blended pose onto the
    /// skeleton. Layers blend in a buffer starting from the rest pose, and each bone is written
    /// once: every write marks the bone's whole subtree changed.
    /// </summary>
    internal void UpdatePose(float deltaTime)
    {
        // Without a skeleton or layers time stands still too: no state is entered and no event is
        // raised.
        if (_skeleton == null || _layers.Count == 0)
        {
            return;
        }

        for (var b = 0; b < HumanBones.Count; b++)
        {
            _blended[b] = _skeleton.RestLocalRotation((HumanBodyBones)b);
        }

        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (layer.CurrentState == null)
            {
                continue;
            }

            // A current state that was not set through SwitchState has had no entry notice yet, so
            // it gets one on its first step. The flag is set first, so a Play called from that
            // notice tells this state of its exit.
            if (!layer.CurrentStateEntered)
            {
                layer.CurrentStateEntered = true;
                NotifyEnter(layer.CurrentState, i);
            }

            var clipTime = AdvanceLayer(layer, i, deltaTime);
            // The pose buffer is shared by the layers; without the clear, bones this clip leaves
            // unwritten would keep the previous layer's rotations.
            _pose.Clear();
            // The current state is read again because AdvanceLayer may have moved on to the exit
            // state, whose clip is then sampled at 0.
            layer.CurrentState.Clip.Sample(clipTime, _pose);
            BlendLayer(layer);
        }

        _skeleton.SetLocalRotations(_blended);
    }

    /// <summary>Clears last frame's IK weights and lets the components on this object set this frame's goals.</summary>
    internal void RunIKCallbacks()
    {
        // This sets the weights to 0, so a limb no handler asks for is left to the animation.
        // Rotations become all zeros, not identity, so a handler that gives a rotation weight must
        // give a rotation as well.
        Array.Clear(_goals);
        Array.Clear(_hints);
        if (_ikHandlersComponentsVersion != GameObject.ComponentsVersion)
        {
            GameObject.GetComponents(_ikHandlers);
            _ikHandlersComponentsVersion = GameObject.ComponentsVersion;
        }
        for (var layerIndex = 0; layerIndex < _layers.Count; layerIndex++)
        {
            // Handlers run once per layer with an IK pass, all writing to the same goals, so the
            // last write wins.
            if (!_layers[layerIndex].IKPass)
            {
                continue;
            }

            for (var i = 0; i < _ikHandlers.Count; i++)
            {
                // Checked on every call, since the handler list is gathered again only when the
                // component version changes, and it includes disabled components.
                if (_ikHandlers[i] is Component { IsActiveAndEnabled: false })
                {
                    continue;
                }

                try
                {
                    _ikHandlers[i].OnAnimatorIK(layerIndex);
                }
                catch (Exception exception)
                {
                    World.Log.Exception(exception);
                }
            }
        }
    }

    /// <summary>Pulls each weighted limb toward its goal with two-bone IK.</summary>
    internal void SolveIK()
    {
        if (_skeleton == null)
        {
            return;
        }

        for (var i = 0; i < LimbCount; i++)
        {
            var goal = _goals[i];
            if (goal.PositionWeight <= 0f && goal.RotationWeight <= 0f)
            {
                continue;
            }

            var (upperBone, middleBone, endBone) = HumanBones.Chain((AvatarIKGoal)i);
            var upper = GetBoneTransform(upperBone);
            var middle = GetBoneTransform(middleBone);
            var end = GetBoneTransform(endBone);
            // A limb with an unmapped or destroyed bone is skipped whole, even if only its
            // rotation was asked for.
            if (upper == null || middle == null || end == null)
            {
                continue;
            }

            if (goal.PositionWeight > 0f)
            {
                var hint = _hints[i];
                TwoBoneIK.Solve(upper, middle, end, goal.Position, goal.PositionWeight, hint.Position, hint.Weight);
            }

            // The end bone is turned after the position solve, because bending the bones above it
            // carries it along and would spoil a rotation set earlier.
            if (goal.RotationWeight > 0f)
            {
                end.Rotation = QuaternionMath.Slerp(end.Rotation, QuaternionMath.Normalize(goal.Rotation), goal.RotationWeight);
            }
        }
    }

    /// <summary>
    /// Moves the layer's time on, raises the events passed and returns the clip time to sample.
    /// With a 2 second clip, an offset parameter of 0.25 and a state time going from 1.8 to 1.9,
    /// the offset adds 0.5 and gives 2.4: a looping clip samples 0.4, any other has reached its
    /// end.
    /// </summary>
    private float AdvanceLayer(AnimatorLayer layer, int layerIndex, float deltaTime)
    {
        var state = layer.CurrentState!;
        var clip = state.Clip;
        // The three factors multiply. A speed parameter that was named but never set reads as 0
        // and holds the state still.
        var speed = state.Speed * Speed * (state.SpeedParameter == null ? 1f : GetFloat(state.SpeedParameter));
        var offset = state.CycleOffsetParameter == null ? 0f : GetFloat(state.CycleOffsetParameter) * clip.Length;
        var from = layer.StateTime;
        var to = from + (deltaTime * speed);
        // Stored unwrapped and without the offset, so it keeps growing over the cycles of a
        // looping clip; FireEvents relies on this to tell the cycles apart.
        layer.StateTime = to;
        FireEvents(clip, from + offset, to + offset);

        if (clip.IsLooping)
        {
            return Mathf.Repeat(to + offset, clip.Length);
        }

        // Only clips that do not loop leave by themselves. Without an exit state, or with a name
        // the layer lacks, the clip holds its last frame.
        if (to + offset >= clip.Length && state.ExitStateName != null)
        {
            var next = layer.FindState(state.ExitStateName);
            if (next != null)
            {
                // Time beyond the clip's end is dropped; the next state begins at exactly 0.
                SwitchState(layer, layerIndex, next, 0f);
                return 0f;
            }
        }

        return Mathf.Clamp(to + offset, 0f, clip.Length);
    }

    /// <summary>
    /// The old state is told of its exit while it is still the layer's current one, and only if it
    /// was told of its entry.
    /// </summary>
    private void SwitchState(AnimatorLayer layer, int layerIndex, AnimatorState state, float stateTime)
    {
        var previous = layer.CurrentState;
        if (previous != null && layer.CurrentStateEntered)
        {
            NotifyExit(previous, layerIndex);
        }

        // State, time and flag are all in place before the entry notice, so a behaviour that
        // inspects the layer or calls Play finds the switch complete.
        layer.CurrentState = state;
        layer.StateTime = stateTime;
        layer.CurrentStateEntered = true;
        NotifyEnter(state, layerIndex);
    }

    /// <summary>
    /// Lays the sampled pose over what the layers below left in the buffer. A weight of 0.25 turns
    /// a bone a quarter of the way to this layer's rotation; 1 or more replaces it.
    /// </summary>
    private void BlendLayer(AnimatorLayer layer)
    {
        var skeleton = _skeleton!;
        for (var b = 0; b < HumanBones.Count; b++)
        {
            var bone = (HumanBodyBones)b;
            // Bones outside the mask keep the result of the layers below.
            if (!layer.Mask.Includes(bone))
            {
                continue;
            }

            // A bone the clip did not write has identity here, so its target is the rest rotation:
            // a layer pulls such bones toward rest unless its mask leaves them out.
            var target = skeleton.RestLocalRotation(bone) * _pose[bone];
            // Normalised as a bone would hold it, so a lighter layer above blends from the same value.
            _blended[b] = Quaternion.Normalize(layer.Weight >= 1f ? target : QuaternionMath.Slerp(_blended[b], target, layer.Weight));
        }
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        // Standing still or playing backwards raises no events.
        if (events.Count == 0 || to <= from)
        {
            return;
        }

        for (var i = 0; i < events.Count; i++)
        {
            var eventTime = events[i].Time;
            if (!clip.IsLooping)
            {
                // The start is excluded and the end included, so an event lying exactly where one
                // step ends and the next begins is raised once.
                if (eventTime > from && eventTime <= to)
                {
                    RaiseEvent(events[i].Name);
                }

                continue;
            }

            // First occurrence of the event after `from`, then once per cycle up to `to`.
            var occurrence = eventTime + (clip.Length * (MathF.Floor((from - eventTime) / clip.Length) + 1f));
            // For a 2 second clip with an event at 0.5, a step from 2.4 to 2.6 gives a first
            // occurrence of 2.5 and raises it once; a step spanning several cycles raises it once
            // for each.
            for (; occurrence <= to; occurrence += clip.Length)
            {
                RaiseEvent(events[i].Name);
            }
        }
    }

    private void RaiseEvent(string name)
    {
        // Gathered anew for each event, unlike the IK handlers, so components added or removed
        // since the last event are taken into account.
        GameObject.GetComponents(_eventHandlers);
        for (var i = 0; i < _eventHandlers.Count; i++)
        {
            if (_eventHandlers[i] is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                _eventHandlers[i].OnAnimationEvent(name);
            }
            catch (Exception exception)
            {
                World.Log.Exception(exception);
            }
        }
    }

    private void NotifyEnter(AnimatorState state, int layerIndex)
    {
        for (var i = 0; i < state.Behaviours.Count; i++)
        {
            // Caught per behaviour, so one that throws does not keep the rest from being told or
            // stop the frame.
            try
            {
                state.Behaviours[i].OnStateEnter(this, state, layerIndex);
            }
            catch (Exception exception)
            {
                World.Log.Exception(exception);
            }
        }
    }

    private void NotifyExit(AnimatorState state, int layerIndex)
    {
        for (var i = 0; i < state.Behaviours.Count; i++)
        {
            try
            {
                state.Behaviours[i].OnStateExit(this, state, layerIndex);
            }
            catch (Exception exception)
            {
                World.Log.Exception(exception);
            }
        }
    }

    /// <summary>
    /// Mutable structs held in arrays: the setters change a slot in place through its index, while
    /// a local variable such as the one in SolveIK is a copy.
    /// </summary>
    private struct IKGoalState
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private struct IKHintState
    {
        public Vector3 Position;
        public float Weight;
    }
}
