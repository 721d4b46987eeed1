using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Level/collisions.json: the one table of which layers meet (touch, block or trigger). Every layer
/// the level uses has a row naming the layers it meets; a pair that no row names never meets, and
/// layers the level does not name meet nothing. Rows must agree with each other (if the bullet row
/// names the enemy, the enemy row names the bullet), so the table reads the same from either side.
/// Ray casts are not governed by it: they carry their own masks.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class CollisionTable : ILevelRecord
{
    public const string File = "collisions.json";

    /// <summary>Layer name -> the names of the layers it meets.</summary>
    public required Dictionary<string, string[]> Meets;

    public void Check(LevelCheck c)
    {
        foreach (var (name, others) in Meets)
        {
            if (!GameLayers.Names.ContainsKey(name))
                c.Fail($"meets.{name}", $"no layer of that name (layers: {string.Join(", ", GameLayers.Names.Keys)})");
            for (int i = 0; i < others.Length; i++)
            {
                string other = others[i];
                if (!GameLayers.Names.ContainsKey(other))
                    c.Fail($"meets.{name}[{i}]", $"no layer named \"{other}\"");
                if (!Meets.TryGetValue(other, out var back) || Array.IndexOf(back, name) < 0)
                    c.Fail($"meets.{other}", $"lacks \"{name}\", which the {name} row names");
            }
        }
        foreach (var name in GameLayers.Names.Keys)
            if (!Meets.ContainsKey(name)) c.Fail($"meets.{name}", "missing (every layer of the level has a row, empty if it meets nothing)");
    }

    /// <summary>Sets the world's whole matrix from the table.</summary>
    public void Apply(PhysicsWorld physics)
    {
        for (int a = 0; a < Layers.Count; a++)
            for (int b = a; b < Layers.Count; b++)
                physics.IgnoreLayerCollision(a, b);
        foreach (var (name, others) in Meets)
            foreach (var other in others)
                physics.IgnoreLayerCollision(GameLayers.Names[name], GameLayers.Names[other], ignore: false);
    }
}
