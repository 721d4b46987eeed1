using System.Numerics;

namespace Brickfort.Platform;

/// <summary>A named call at a time of a clip: every component of the animator's object that has a
/// parameterless operation of that name gets it called.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>What a curve drives on its target object.</summary>
public enum ClipProperty
{
    LocalPosition,
    /// <summary>Local Euler angles in degrees; keys are blended as angles, so 0 to 360 is a full turn.</summary>
    LocalEulerAngles,
    LocalScale,
    /// <summary>The object's own active flag; it switches at each key (no blending).</summary>
    Active,
}

/// <summary>
/// Keys of one property of one object, blended linearly between keys and held before the first and
/// after the last. The target is found by <see cref="Path"/>: child names separated by '/', starting
/// at the animator's object ("" is that object itself).
/// </summary>
public sealed class ClipCurve
{
    readonly float[] _times;
    readonly Vector3[] _values;

    internal ClipCurve(string path, ClipProperty property, float[] times, Vector3[] values)
    {
        Path = path;
        Property = property;
        _times = times;
        _values = values;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public int KeyCount => _times.Length;
    public float KeyTime(int i) => _times[i];

    public Vector3 Sample(float time)
    {
        var t = _times;
        if (t.Length == 0) return Vector3.Zero;
        if (time <= t[0]) return _values[0];
        int last = t.Length - 1;
        if (time >= t[last]) return _values[last];
        int i = 1;
        while (t[i] < time) i++;
        float span = t[i] - t[i - 1];
        if (span <= 0) return _values[i];
        if (Property == ClipProperty.Active) return _values[i - 1];
        return Vector3.Lerp(_values[i - 1], _values[i], (time - t[i - 1]) / span);
    }

    /// <summary>For <see cref="ClipProperty.Active"/>: the flag of the last key at or before the time.</summary>
    public bool SampleActive(float time)
    {
        var t = _times;
        if (t.Length == 0) return true;
        int k = 0;
        for (int i = 0; i < t.Length && t[i] <= time; i++) k = i;
        return _values[k].X > 0.5f;
    }
}

/// <summary>
/// An animation asset, shared by reference between controllers: a length in seconds, whether it loops,
/// events at times, and curves that move, turn, scale or show/hide objects so the clip is visible.
///
/// Event times are clamped to [0, Length]. Played by an <see cref="Animator"/>, each event fires once
/// per pass over its time: an event at 0 fires when the state is entered and, in a looping clip, at
/// the start of every further loop; an event at <see cref="Length"/> fires at the end of every pass
/// (so a looping attack clip with an end event reports every blow cycle).
/// </summary>
public sealed class AnimationClip
{
    readonly List<AnimationEvent> _events = new();
    readonly List<ClipCurve> _curves = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0 ? length : 0f;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; set; }

    /// <summary>Events ordered by time (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyList<ClipCurve> Curves => _curves;

    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        time = float.IsNaN(time) ? 0 : Math.Clamp(time, 0f, Length);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new AnimationEvent(time, functionName));
        return this;
    }

    public AnimationClip AddPositionCurve(string path, params (float time, Vector3 value)[] keys) => AddCurve(path, ClipProperty.LocalPosition, keys);
    public AnimationClip AddRotationCurve(string path, params (float time, Vector3 eulerDegrees)[] keys) => AddCurve(path, ClipProperty.LocalEulerAngles, keys);
    public AnimationClip AddScaleCurve(string path, params (float time, Vector3 value)[] keys) => AddCurve(path, ClipProperty.LocalScale, keys);

    public AnimationClip AddActiveCurve(string path, params (float time, bool active)[] keys)
    {
        var vec = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++) vec[i] = (keys[i].time, keys[i].active ? Vector3.One : Vector3.Zero);
        return AddCurve(path, ClipProperty.Active, vec);
    }

    AnimationClip AddCurve(string path, ClipProperty property, (float time, Vector3 value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = (((float time, Vector3 value)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        var times = new float[sorted.Length];
        var values = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = Math.Clamp(sorted[i].time, 0f, Length);
            values[i] = sorted[i].value;
        }
        _curves.Add(new ClipCurve(path.Trim('/'), property, times, values));
        return this;
    }

    public override string ToString() => Name;
}
