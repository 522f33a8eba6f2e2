using System.Numerics;

namespace Utilities;

/// <summary>A value that follows a target by a fixed fraction of the remaining gap per update.</summary>
public abstract class TargetValueChaserBase<T>
{
    protected T _targetValue;
    protected T _currentValue;
    protected float _deltaMultiplier;

    protected TargetValueChaserBase(T targetValue, float deltaMultiplier, T currentValue)
    {
        _targetValue = targetValue;
        _deltaMultiplier = deltaMultiplier;
        _currentValue = currentValue;
    }

    public T TargetValue
    {
        get => _targetValue;
        set => _targetValue = value;
    }

    public T CurrentValue => _currentValue;

    /// <summary>Fraction of the gap closed per update (1 = at once).</summary>
    public float DeltaMultiplier
    {
        get => _deltaMultiplier;
        set => _deltaMultiplier = value;
    }

    public abstract void Update();

    /// <summary>Puts both the current and the target value at <paramref name="value"/>.</summary>
    public void Sync(T value)
    {
        _targetValue = value;
        _currentValue = value;
    }
}

public sealed class TargetValueChaserV3 : TargetValueChaserBase<Vector3>
{
    public TargetValueChaserV3(Vector3 targetValue, float deltaMultiplier, Vector3 currentValue)
        : base(targetValue, deltaMultiplier, currentValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
