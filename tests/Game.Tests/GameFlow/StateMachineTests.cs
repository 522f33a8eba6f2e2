/*
 * Checks the StateMachine over an enumeration: when a requested switch happens, in what order its
 * callbacks run, and which state receives updates. ChangeState normally only records a request,
 * which the next Step performs; the immediate form switches within the call. Callbacks hang on the
 * machine or on the single state returned by GetState, and most tests record them in a list to
 * compare the order. ManualUpdate and ManualFixedUpdate pass the frame and physics ticks on to the
 * current state.
 */
using Engine;
using Utilities;

namespace Game.Tests.GameFlow;

public sealed class StateMachineTests
{
    private enum Phase
    {
        /// <summary>
        /// Has the value zero, which the machine reports in WillNextState when nothing is pending.
        /// </summary>
        None,
        Loading,
        Playing,
        Completed,
    }

    [Fact]
    public void Fresh_machine_reports_its_initial_state_with_nothing_pending_and_runs_no_entry()
    {
        var entered = false;
        var machine = new StateMachine<Phase>(Phase.Playing);
        machine.GetState(Phase.Playing)!.OnEnter += () => entered = true;

        Assert.Equal(Phase.Playing, machine.CurrentState);
        Assert.Equal(Phase.None, machine.WillNextState);
        // With nothing pending, a step must not enter the initial state either.
        machine.Step();
        Assert.False(entered);
        Assert.Equal(Phase.Playing, machine.CurrentState);
    }

    [Fact]
    public void A_switch_runs_its_callbacks_in_order_and_the_entry_sees_the_new_state()
    {
        var machine = new StateMachine<Phase>(Phase.Loading);
        var calls = new List<string>();
        machine.OnBeforeChangeState += (current, next) => calls.Add($"before {current}->{next}");
        machine.GetState(Phase.Loading)!.OnLeave += () => calls.Add("leave Loading");
        machine.OnSwitchedState += (previous, next) => calls.Add($"switched {previous}->{next}");
        machine.GetState(Phase.Playing)!.OnEnter += () =>
            calls.Add($"enter current={machine.CurrentState} pending={machine.WillNextState}");
        machine.OnAfterChangeState += () => calls.Add("after");

        machine.ChangeState(Phase.Playing);
        // The request alone runs no callback; the work starts in Step.
        Assert.Empty(calls);
        machine.Step();

        // The pending value is already cleared when the entry runs, so a request made inside an
        // entry is not wiped out afterwards.
        Assert.Equal(
            new[] { "before Loading->Playing", "leave Loading", "switched Loading->Playing", "enter current=Playing pending=None", "after" },
            calls);
    }

    [Fact]
    public void Only_the_last_request_before_a_step_is_performed()
    {
        var machine = new StateMachine<Phase>(Phase.None);
        var switches = new List<(Phase, Phase)>();
        machine.OnBeforeChangeState += (current, next) => switches.Add((current, next));

        machine.ChangeState(Phase.Loading);
        machine.ChangeState(Phase.Completed);
        machine.Step();
        // A second step shows that the replaced Loading request was dropped and not queued behind
        // Completed.
        machine.Step();

        Assert.Equal(new[] { (Phase.None, Phase.Completed) }, switches);
        Assert.Equal(Phase.Completed, machine.CurrentState);
    }

    [Fact]
    public void A_request_for_the_zero_value_is_never_performed_by_a_step()
    {
        var machine = new StateMachine<Phase>(Phase.Playing);
        var left = 0;
        machine.GetState(Phase.Playing)!.OnLeave += () => left++;

        machine.ChangeState(Phase.Loading);
        // Overwrites the pending Loading with the value that means nothing is pending, so the step
        // has no switch to perform and Playing is never left.
        machine.ChangeState(Phase.None);
        machine.Step();

        Assert.Equal(Phase.Playing, machine.CurrentState);
        Assert.Equal(0, left);
    }

    [Fact]
    public void Immediate_and_same_state_switches_run_leave_and_enter_at_once()
    {
        var machine = new StateMachine<Phase>(Phase.Playing);
        var calls = new List<string>();
        machine.GetState(Phase.Playing)!.OnLeave += () => calls.Add("leave");
        machine.GetState(Phase.Playing)!.OnEnter += () => calls.Add("enter");

        // No Step follows: the switch is complete when the call returns. Asking for the current
        // state is not skipped, so it works as a restart of that state.
        machine.ChangeState(Phase.Playing, isImmediately: true);

        Assert.Equal(new[] { "leave", "enter" }, calls);
        Assert.Equal(Phase.None, machine.WillNextState);
    }

    [Fact]
    public void A_request_made_inside_an_entry_waits_for_the_next_step()
    {
        var machine = new StateMachine<Phase>(Phase.None);
        machine.GetState(Phase.Loading)!.OnEnter += () => machine.ChangeState(Phase.Playing);

        machine.ChangeState(Phase.Loading);
        machine.Step();
        // The step performs one switch only. The request from the entry stays pending, so Loading
        // is current for a full step before Playing.
        Assert.Equal(Phase.Loading, machine.CurrentState);
        Assert.Equal(Phase.Playing, machine.WillNextState);

        machine.Step();
        Assert.Equal(Phase.Playing, machine.CurrentState);
    }

    [Fact]
    public void Frame_and_physics_updates_reach_only_the_current_state()
    {
        var machine = new StateMachine<Phase>(Phase.Loading);
        var calls = new List<string>();
        machine.GetState(Phase.Loading)!.OnUpdate += () => calls.Add("Loading frame");
        machine.GetState(Phase.Playing)!.OnUpdate += () => calls.Add("Playing frame");
        machine.GetState(Phase.Playing)!.OnFixedUpdate += () => calls.Add("Playing physics");

        // Runs while Loading is current, so the Playing handlers must stay silent until after the
        // switch.
        machine.ManualUpdate();
        machine.ChangeState(Phase.Playing, isImmediately: true);
        machine.ManualUpdate();
        machine.ManualFixedUpdate();

        Assert.Equal(new[] { "Loading frame", "Playing frame", "Playing physics" }, calls);
        Assert.True(machine.EqualsCurrentState(Phase.Playing));
    }

    [Fact]
    public void A_value_outside_the_enumeration_has_no_state_and_logs_an_error()
    {
        // Needed only to capture the error log; the machine itself runs without a world in the
        // other tests.
        using var world = new HeadlessTestWorld();
        var machine = new StateMachine<Phase>(Phase.None);

        // C# lets an enum variable hold an undefined number such as 42, so the lookup must answer
        // with null and an error instead of throwing.
        Assert.Null(machine.GetState((Phase)42));
        Assert.True(world.HasLog(LogKind.Error, "invalid state"));
    }
}
