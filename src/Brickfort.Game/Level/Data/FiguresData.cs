using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/figures.json: the parts of the character, the enemies and the workers, and how they walk.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class FiguresData : ILevelRecord
{
    public const string File = "figures.json";

    /// <summary>The roots and looks each figure's parts may name; the builder hands over exactly these.</summary>
    public static readonly string[] CharacterRoots = ["mesh"], EnemyRoots = ["body", "model"], WorkerRoots = ["mesh"];
    public static readonly string[] CharacterLooks = ["skin", "ink", "hardHat", "overalls", "boots", "torso"];
    public static readonly string[] EnemyLooks = ["ink", "horn"];
    public static readonly string[] WorkerLooks = ["skin", "overalls", "boots", "body"];
    /// <summary>The enemy variant whose parts are marked <c>"only": "boss"</c>.</summary>
    public const string Boss = "boss";

    public required CharacterData Character;
    public required EnemyData Enemy;
    public required WorkerData Worker;

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class CharacterData
    {
        /// <summary>The body's capsule becomes the torso: its new mesh scale and offset.</summary>
        public required Vector3 TorsoScale;
        public required Vector3 TorsoOffset;
        /// <summary>Metres walked per full step of the walk cycle.</summary>
        public required float Stride;
        public required List<PartSpec> Parts;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class EnemyData
    {
        public required float Stride;
        /// <summary>Degrees the body rocks per step, an ordinary enemy's and a boss's.</summary>
        public required float SwayAngle;
        public required float BossSwayAngle;
        public required List<PartSpec> Parts;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class WorkerData
    {
        public required float Stride;
        public required List<PartSpec> Parts;
    }

    public void Check(LevelCheck c)
    {
        PartSpec.CheckList(c, "character.parts", Character.Parts, CharacterRoots, CharacterLooks);
        PartSpec.CheckList(c, "enemy.parts", Enemy.Parts, EnemyRoots, EnemyLooks);
        PartSpec.CheckList(c, "worker.parts", Worker.Parts, WorkerRoots, WorkerLooks);
        c.Positive("character.torsoScale", Character.TorsoScale);
        c.Positive("character.stride", Character.Stride);
        c.Positive("enemy.stride", Enemy.Stride);
        c.Positive("worker.stride", Worker.Stride);
        // the walk cycles swing these by name
        Swung(c, "character.parts", Character.Parts, WalkCycleParts.LegL, WalkCycleParts.LegR, WalkCycleParts.ArmL);
        Swung(c, "worker.parts", Worker.Parts, WalkCycleParts.LegL, WalkCycleParts.LegR, WalkCycleParts.ArmL, WalkCycleParts.ArmR);
    }

    static void Swung(LevelCheck c, string field, List<PartSpec> parts, params string[] names)
    {
        foreach (var n in names)
            if (!parts.Exists(p => p.Name == n)) c.Fail(field, $"no part named \"{n}\", which the walk cycle swings");
    }

    /// <summary>The part names the walk cycle is wired to.</summary>
    public static class WalkCycleParts
    {
        public const string LegL = "LegL", LegR = "LegR", ArmL = "ArmL", ArmR = "ArmR";
    }
}
