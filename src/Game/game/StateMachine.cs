using Engine;

namespace Utilities;

/// <summary>
/// A state machine over an enumeration: one <see cref="State"/> per value, a current state and at
/// most one pending switch. The value 0 of <typeparamref name="T"/> means "nothing pending", so a
/// request for it is never performed by <see cref="Step"/>.
/// </summary>
public sealed class StateMachine<T> where T : struct, Enum
{
    private readonly Dictionary<T, State> _states;
    private T _currentState;
    private T _willNextState;

    public StateMachine(T initialState)
    {
        _states = new Dictionary<T, State>();
        foreach (var value in Enum.GetValues<T>())
        {
            CreateState(value);
        }

        _currentState = initialState;
    }

    /// <summary>First in a switch, with (current, next).</summary>
    public event Action<T, T>? OnBeforeChangeState;

    /// <summary>Last in a switch.</summary>
    public event Action? OnAfterChangeState;

    /// <summary>After the current state changed and before the new state's entry, with (previous, new).</summary>
    public event Action<T, T>? OnSwitchedState;

    public T CurrentState => _currentState;

    public T WillNextState => _willNextState;

    public State CreateState(T state)
    {
        var created = new State(state);
        _states.Add(state, created);
        return created;
    }

    public State? GetState(T state)
    {
        if (_states.TryGetValue(state, out var found))
        {
            return found;
        }

        Log.Error("invalid state");
        return null;
    }

    public void ChangeState(T state, bool isImmediately = false)
    {
        _willNextState = state;
        if (isImmediately)
        {
            SwitchState();
        }
    }

    public void SwitchState()
    {
        var previous = _currentState;
        var next = _willNextState;
        OnBeforeChangeState?.Invoke(previous, next);
        GetState(previous)?.Leave();
        _currentState = next;
        _willNextState = default;
        OnSwitchedState?.Invoke(previous, next);
        GetState(next)?.Enter();
        OnAfterChangeState?.Invoke();
    }

    public void SwitchStateIfNeeded()
    {
        if (!EqualityComparer<T>.Default.Equals(_willNextState, default))
        {
            SwitchState();
        }
    }

    public void Step() => SwitchStateIfNeeded();

    /// <summary>The owner's per-frame step: the current state's frame handler.</summary>
    public void ManualUpdate()
    {
        if (_states.TryGetValue(_currentState, out var state))
        {
            state.Update();
        }
    }

    /// <summary>The owner's per-physics-step step: the current state's physics-step handler.</summary>
    public void ManualFixedUpdate()
    {
        if (_states.TryGetValue(_currentState, out var state))
        {
            state.FixedUpdate();
        }
    }

    public bool EqualsCurrentState(T state) => EqualityComparer<T>.Default.Equals(_currentState, state);

    public interface IState
    {
        void Enter();

        void Update();

        void FixedUpdate();
    }

    /// <summary>The handlers of one enumeration value; owners combine handlers into its events.</summary>
    public sealed class State : IState
    {
        private readonly T _state;

        internal State(T state)
        {
            _state = state;
        }

        public event Action? OnEnter;

        public event Action? OnLeave;

        public event Action? OnUpdate;

        public event Action? OnFixedUpdate;

        public T Value => _state;

        public void Enter() => OnEnter?.Invoke();

        public void Leave() => OnLeave?.Invoke();

        public void Update() => OnUpdate?.Invoke();

        public void FixedUpdate() => OnFixedUpdate?.Invoke();
    }
}
