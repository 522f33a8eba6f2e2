namespace Engine.Animation;

/// <summary>
/// The fighters' animator set-up: a lower-body locomotion layer and an upper-body layer.
/// Lower body: "Moving" (the run cycle, played at the speed parameter from the phase offset
/// parameter) and "Idle". Upper body: "Stance" (the default), "Idle" and "Damage", a flinch that
/// returns to "Stance" when it has played.
/// </summary>
public static class HumanoidFighterLayers
{
    public const string LowerBodySpeedParameter = "LowerBodyAnimationSpeedMultiplier";
    public const string MovingCycleOffsetParameter = "MovingCycleOffset";
    public const int LowerBodyLayer = 0;
    public const int UpperBodyLayer = 1;
    public const string MovingState = "Moving";
    public const string IdleState = "Idle";
    public const string StanceState = "Stance";
    public const string DamageState = "Damage";

    /// <summary>Adds both layers to <paramref name="animator"/>; the damage state carries <paramref name="damageBehaviours"/>.</summary>
    public static void Build(Animator animator, params StateMachineBehaviour[] damageBehaviours)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(damageBehaviours);

        var lowerBody = new AnimatorLayer("LowerBody", AvatarMask.LowerBody()) { IKPass = true };
        lowerBody.AddState(new AnimatorState(MovingState, new RunCycleClip())
        {
            SpeedParameter = LowerBodySpeedParameter,
            CycleOffsetParameter = MovingCycleOffsetParameter,
        });
        lowerBody.AddState(new AnimatorState(IdleState, new IdleBreathingClip()));

        var upperBody = new AnimatorLayer("UpperBody", AvatarMask.UpperBody());
        upperBody.AddState(new AnimatorState(StanceState, new FightingStanceClip()));
        upperBody.AddState(new AnimatorState(IdleState, new IdleBreathingClip()));
        var damage = upperBody.AddState(new AnimatorState(DamageState, new DamageFlinchClip()) { ExitStateName = StanceState });
        foreach (var behaviour in damageBehaviours)
        {
            damage.AddBehaviour(behaviour);
        }

        animator.AddLayer(lowerBody);
        animator.AddLayer(upperBody);
        animator.SetFloat(LowerBodySpeedParameter, 1f);
        animator.SetFloat(MovingCycleOffsetParameter, 0f);
    }
}
