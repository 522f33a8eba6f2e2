namespace Engine;

/// <summary>
/// A curve through keys sorted by time, cubic Hermite between neighbouring keys using the left key's
/// out-tangent and the right key's in-tangent. Outside the key range it holds the end values.
/// An infinite tangent on either side of a segment makes that segment a step (holds the left value).
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (Keyframe key in keys)
            AddKey(key);
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1); equal times give a single key.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1) with zero slope at both ends; equal times give a single key.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>Inserts the key in time order; returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = LowerBound(key.Time);
        if (index < _keys.Count && _keys[index].Time == key.Time)
            return -1;
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0)
            return 0f;
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        if (time >= _keys[count - 1].Time)
            return _keys[count - 1].Value;

        // First key strictly after time; the segment is [right-1, right].
        int right = UpperBound(time);
        Keyframe a = _keys[right - 1];
        Keyframe b = _keys[right];
        return Hermite(a, b, time);
    }

    private static float Hermite(Keyframe a, Keyframe b, float time)
    {
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private int LowerBound(float time)
    {
        int low = 0, high = _keys.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (_keys[mid].Time < time) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    private int UpperBound(float time)
    {
        int low = 0, high = _keys.Count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (_keys[mid].Time <= time) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}
