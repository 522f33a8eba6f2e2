/*
 * Compares each value given to Watch with the one before it. The result lasts only until the next
 * Watch, Init or SetValue, so read IsFlagged after each Watch.
 */
namespace Utilities;

/// <summary>Edge detector of a boolean: reports in <see cref="IsFlagged"/> whether the last watched value changed.</summary>
public class FlagWatcher
{
    protected bool _prevFlag;
    protected bool _currentFlag;
    protected bool _flagged;
    private readonly bool _isOnlyTrue;
    private readonly bool _initialFlag;

    /// <param name="isOnlyTrue">Report only false-to-true changes.</param>
    public FlagWatcher(bool initialFlag = false, bool isOnlyTrue = false)
    {
        _initialFlag = initialFlag;
        _isOnlyTrue = isOnlyTrue;
        _prevFlag = initialFlag;
        _currentFlag = initialFlag;
    }

    public bool IsFlagged => _flagged;

    public bool CurrentFlag => _currentFlag;

    public virtual void Watch(bool newFlag)
    {
        _prevFlag = _currentFlag;
        _currentFlag = newFlag;
        // With isOnlyTrue, watching false, true, true, false reports only at the second call;
        // without it, the fourth reports too.
        _flagged = newFlag != _prevFlag && (!_isOnlyTrue || newFlag);
    }

    public void Init()
    {
        _flagged = false;
        _prevFlag = _initialFlag;
        _currentFlag = _initialFlag;
    }

    public void SetValue(bool flag)
    {
        // Both fields take the value, so watching the same value next reports no change.
        _prevFlag = flag;
        _currentFlag = flag;
        _flagged = false;
    }
}
