namespace Utilities;

/// <summary>A float that follows its target by a fixed fraction of the remaining gap per update.</summary>
public sealed class TargetValueChaserV1 : TargetValueChaserBase<float>
{
    public TargetValueChaserV1(float targetValue, float deltaMultiplier, float currentValue)
        : base(targetValue, deltaMultiplier, currentValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
