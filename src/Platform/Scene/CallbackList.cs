using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The engine-stepped callbacks of started, enabled components, in creation order. A pass visits
/// only components that want steps, so thousands of idle or disabled components cost nothing.
/// Joining is immediate, even during a pass (a component joining after the one being run still
/// runs in this pass, one joining before it waits for the next); leaving is lazy: a component
/// that stops being enabled is skipped at once and dropped after the pass.
/// </summary>
internal sealed class CallbackList<TCallback> where TCallback : class
{
    // A plain array rather than a list: the pass is shared generic code, and list calls there cost a
    // type lookup per entry.
    private Entry[] _entries = new Entry[16];
    private int _count;
    // The index of the entry being run during a pass, -1 outside one.
    private int _cursor = -1;
    private bool _hasLeavers;

    /// <summary>Adds the component in creation order; nothing if it is in the list already.</summary>
    public void Join(Component owner, TCallback callback)
    {
        var index = InsertionIndex(owner.CreationIndex);
        if (index > 0 && _entries[index - 1].Owner == owner)
        {
            return;
        }

        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }

        Array.Copy(_entries, index, _entries, index + 1, _count - index);
        _entries[index] = new Entry(owner, callback);
        _count++;
        if (index <= _cursor)
        {
            _cursor++;
        }
    }

    /// <summary>Some component of the list stopped being enabled; it is dropped after the current or next pass.</summary>
    public void MarkLeaving() => _hasLeavers = true;

    /// <summary>Starts a pass; call <see cref="Next"/> until it returns false.</summary>
    public void BeginPass() => _cursor = -1;

    /// <summary>The next callback of the pass whose component is still enabled, or false at the end (which ends the pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Next(out TCallback callback)
    {
        var entries = _entries;
        while (++_cursor < _count)
        {
            ref readonly var entry = ref entries[_cursor];
            if (entry.Owner.IsEnabledInScene)
            {
                callback = entry.Callback;
                return true;
            }
        }

        _cursor = -1;
        DropLeavers();
        callback = null!;
        return false;
    }

    /// <summary>Drops the components that stopped being enabled; during a pass it waits for the pass to end.</summary>
    public void DropLeavers()
    {
        if (!_hasLeavers || _cursor >= 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var entry = _entries[i];
            if (entry.Owner.IsEnabledInScene)
            {
                _entries[kept++] = entry;
            }
        }

        Array.Clear(_entries, kept, _count - kept);
        _count = kept;
        _hasLeavers = false;
    }

    /// <summary>The index after every entry created at or before <paramref name="creationIndex"/>.</summary>
    private int InsertionIndex(long creationIndex)
    {
        var low = 0;
        var high = _count;
        // Components mostly start in creation order: the end of the list is the usual answer.
        if (high == 0 || _entries[high - 1].Owner.CreationIndex <= creationIndex)
        {
            return high;
        }

        while (low < high)
        {
            var middle = (low + high) >> 1;
            if (_entries[middle].Owner.CreationIndex <= creationIndex)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private readonly record struct Entry(Component Owner, TCallback Callback);
}
