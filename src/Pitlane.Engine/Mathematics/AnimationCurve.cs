namespace Pitlane.Engine.Mathematics;

/// <summary>One point of a keyed curve: its time, value and the slopes leaving it to the left and right.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override string ToString() => $"({time}, {value})";
}

/// <summary>
/// A curve through keys sorted by time, cubic (Hermite) between keys and flat beyond the first and
/// last key. Keys added with <see cref="AddKey(float, float)"/> get automatic smooth tangents that
/// never overshoot at a peak or a dip; keys given explicitly keep their tangents.
/// Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private bool[] _auto;
    private int _count;

    public AnimationCurve() : this(Array.Empty<Keyframe>()) { }

    /// <summary>A curve through the given keys, with their tangents as given.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new Keyframe[Math.Max(4, keys.Length)];
        _auto = new bool[_keys.Length];
        for (int i = 0; i < keys.Length; i++) Insert(keys[i], false);
    }

    public int length => _count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A copy of the keys, in time order.</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set
        {
            _count = 0;
            for (int i = 0; i < value.Length; i++) Insert(value[i], false);
        }
    }

    /// <summary>Adds a key with automatic smooth tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int index = Insert(new Keyframe(time, value), true);
        if (index >= 0) RecalculateAutoTangents();
        return index;
    }

    /// <summary>Adds a key with the tangents it carries; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = Insert(key, false);
        if (index >= 0) RecalculateAutoTangents();
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> (its tangents as given); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveAt(index);
        int at = Insert(key, false);
        RecalculateAutoTangents();
        return at;
    }

    /// <summary>Removes every key but keeps the room, so a curve rebuilt in place allocates nothing.</summary>
    public void Clear() => _count = 0;

    public void RemoveKey(int index)
    {
        RemoveAt(index);
        RecalculateAutoTangents();
    }

    /// <summary>The curve's value at <paramref name="time"/>; the first key's value before it, the last key's after it, 0 without keys.</summary>
    public float Evaluate(float time)
    {
        if (_count == 0) return 0f;
        if (time <= _keys[0].time || _count == 1) return _keys[0].value;
        var last = _keys[_count - 1];
        if (time >= last.time) return last.value;
        if (float.IsNaN(time)) return _keys[0].value;

        // Binary search for the segment holding time.
        int lo = 0, hi = _count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        float dt = b.time - a.time;
        float t = (time - a.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private int Insert(Keyframe key, bool auto)
    {
        int at = 0;
        while (at < _count && _keys[at].time < key.time) at++;
        if (at < _count && _keys[at].time == key.time) return -1;
        if (_count == _keys.Length)
        {
            Array.Resize(ref _keys, _count * 2);
            Array.Resize(ref _auto, _count * 2);
        }
        Array.Copy(_keys, at, _keys, at + 1, _count - at);
        Array.Copy(_auto, at, _auto, at + 1, _count - at);
        _keys[at] = key;
        _auto[at] = auto;
        _count++;
        return at;
    }

    private void RemoveAt(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        Array.Copy(_auto, index + 1, _auto, index, _count - index - 1);
        _count--;
    }

    /// <summary>
    /// Automatic tangents: an end key follows its one segment; an inner key takes the mean of its two
    /// segments' slopes, or lies flat where the curve turns (a peak or a dip), so it never overshoots.
    /// </summary>
    private void RecalculateAutoTangents()
    {
        for (int i = 0; i < _count; i++)
        {
            if (!_auto[i]) continue;
            float tangent;
            if (_count == 1) tangent = 0f;
            else if (i == 0) tangent = Slope(0, 1);
            else if (i == _count - 1) tangent = Slope(i - 1, i);
            else
            {
                float left = Slope(i - 1, i), right = Slope(i, i + 1);
                tangent = left * right <= 0f ? 0f : (left + right) * 0.5f;
            }
            _keys[i].inTangent = tangent;
            _keys[i].outTangent = tangent;
        }
    }

    private float Slope(int a, int b) => (_keys[b].value - _keys[a].value) / (_keys[b].time - _keys[a].time);
}
