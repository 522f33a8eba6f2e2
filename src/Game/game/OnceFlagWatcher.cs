namespace Utilities;

/// <summary>Reports the first false-to-true edge once in its lifetime, and nothing ever after.</summary>
public sealed class OnceFlagWatcher : FlagWatcher
{
    private bool _onceFlagged;

    public OnceFlagWatcher()
        : base(initialFlag: false, isOnlyTrue: true)
    {
    }

    public override void Watch(bool newFlag)
    {
        if (_onceFlagged)
        {
            _prevFlag = false;
            _currentFlag = false;
            _flagged = false;
            return;
        }

        base.Watch(newFlag);
        if (_flagged)
        {
            _onceFlagged = true;
        }
    }
}
