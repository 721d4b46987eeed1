using System.Numerics;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// An animation clip as a level file writes it: its length, whether it loops, curves by the path of
/// the child they move (<c>""</c> the animated object itself), each key <c>[time, x, y, z]</c>, and
/// events <c>{ "at": seconds, "call": "Method" }</c>. The state machines stay in the builders.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class ClipData
{
    public required float Length;
    public bool Loop;
    /// <summary>Local positions, metres.</summary>
    public Dictionary<string, float[][]> Position = new();
    /// <summary>Local Euler angles, degrees.</summary>
    public Dictionary<string, float[][]> Rotation = new();
    public Dictionary<string, float[][]> Scale = new();
    public List<ClipEvent> Events = new();

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ClipEvent
    {
        public required float At;
        public required string Call;
    }

    public void Check(LevelCheck c, string field)
    {
        c.Positive(field + ".length", Length);
        CheckCurves(c, field + ".position", Position);
        CheckCurves(c, field + ".rotation", Rotation);
        CheckCurves(c, field + ".scale", Scale);
        for (int i = 0; i < Events.Count; i++)
        {
            c.InRange($"{field}.events[{i}].at", Events[i].At, 0, Length);
            c.Text($"{field}.events[{i}].call", Events[i].Call);
        }
    }

    void CheckCurves(LevelCheck c, string field, Dictionary<string, float[][]> curves)
    {
        foreach (var (path, keys) in curves)
        {
            string f = $"{field}.{(path.Length == 0 ? "\"\"" : path)}";
            c.AtLeast(f, keys, 1, "keys");
            float last = -1;
            for (int k = 0; k < keys.Length; k++)
            {
                c.Count($"{f}[{k}]", keys[k], 4, "numbers [time, x, y, z]");
                if (!(keys[k][0] > last && keys[k][0] <= Length)) c.Fail($"{f}[{k}]", $"expected key times rising within the clip's {Length} s, found {keys[k][0]}");
                last = keys[k][0];
            }
        }
    }

    /// <summary>The clip, named <paramref name="name"/>.</summary>
    public AnimationClip Build(string name)
    {
        var clip = new AnimationClip(name, Length, Loop);
        foreach (var (path, keys) in Position) clip.AddPositionCurve(path, Keys(keys));
        foreach (var (path, keys) in Rotation) clip.AddRotationCurve(path, Keys(keys));
        foreach (var (path, keys) in Scale) clip.AddScaleCurve(path, Keys(keys));
        foreach (var e in Events) clip.AddEvent(e.At, e.Call);
        return clip;
    }

    static (float, Vector3)[] Keys(float[][] keys)
    {
        var result = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++) result[i] = (keys[i][0], new Vector3(keys[i][1], keys[i][2], keys[i][3]));
        return result;
    }
}
