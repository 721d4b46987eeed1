using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/weapons.json: the turrets on the pillars, the artillery spots, their pieces and shells.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class WeaponsData : ILevelRecord
{
    public const string File = "weapons.json";

    public required TurretData Turret;
    public required ArtilleryData Artillery;

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TurretData
    {
        /// <summary>Models per pillar; the station shows model k at level k.</summary>
        public required int Models;
        /// <summary>Radius of the zone in which a turret takes its targets, metres.</summary>
        public required float Range;
        /// <summary>Share of the remaining turn per second, head and barrel.</summary>
        public required float HeadRate;
        public required float BarrelRate;
        /// <summary>The first model (1-based) with a spinning barrel cluster.</summary>
        public required int FirstSpinningModel;
        /// <summary>Degrees the cluster turns per physics step while it fires.</summary>
        public required float SpinnerDegreesPerStep;
        /// <summary>Barrels of each model, model 1 first.</summary>
        public required int[] Barrels;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ArtilleryData
    {
        public required int Models;
        /// <summary>Barrels of each model, model 1 first.</summary>
        public required int[] Barrels;
        public required List<SpotData> Spots;
        public required int ImpactPoints;
        /// <summary>The impact points run from this z to the far one, metres.</summary>
        public required float ImpactNearZ;
        public required float ImpactFarZ;
        /// <summary>Most an impact point lies east or west of its piece, metres.</summary>
        public required float ImpactSpreadX;
        /// <summary>Seconds from a shot until the projectile falls.</summary>
        public required float ShotCoolDown;
        /// <summary>The projectile's step per physics step, metres.</summary>
        public required float ShellSpeed;
        /// <summary>Where the projectile starts, from its impact point.</summary>
        public required Vector3 ShellDrop;
        public required float BlastRadius;
        public required float BlastDamage;

        /// <summary>Impact point <paramref name="index"/> of the piece at <paramref name="spot"/>: a zig-zag up the field in front of it.</summary>
        public Vector3 ImpactPoint(Vector3 spot, int index)
        {
            float z = ImpactPoints > 1 ? ImpactNearZ + (ImpactFarZ - ImpactNearZ) * index / (ImpactPoints - 1) : ImpactNearZ;
            float x = spot.X + (index % 2 == 0 ? -1f : 1f) * ImpactSpreadX * (0.35f + 0.65f * ((index / 2) % 2));
            return new Vector3(x, 0.05f, z);
        }
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class SpotData
    {
        /// <summary>The spot's object name, which keys its stored purchase.</summary>
        public required string Name;
        public required Vector3 Position;
        public required int Price;
        /// <summary>The artillery ID of the piece it reveals.</summary>
        public required int Id;
    }

    public void Check(LevelCheck c)
    {
        var t = Turret;
        if (t.Models < 1) c.Fail("turret.models", $"expected 1 or more, found {t.Models}");
        c.Positive("turret.range", t.Range);
        c.Positive("turret.headRate", t.HeadRate);
        c.Positive("turret.barrelRate", t.BarrelRate);
        c.Count("turret.barrels", t.Barrels, t.Models);
        for (int i = 0; i < t.Barrels.Length; i++)
            if (t.Barrels[i] < 1) c.Fail($"turret.barrels[{i}]", $"expected 1 or more, found {t.Barrels[i]}");

        var a = Artillery;
        if (a.Models < 1) c.Fail("artillery.models", $"expected 1 or more, found {a.Models}");
        c.Count("artillery.barrels", a.Barrels, a.Models);
        for (int i = 0; i < a.Barrels.Length; i++)
            if (a.Barrels[i] < 1) c.Fail($"artillery.barrels[{i}]", $"expected 1 or more, found {a.Barrels[i]}");
        // a shell needs somewhere to fall
        if (a.ImpactPoints < 1) c.Fail("artillery.impactPoints", $"expected 1 or more, found {a.ImpactPoints}");
        c.NotNegative("artillery.shotCoolDown", a.ShotCoolDown);
        c.Positive("artillery.shellSpeed", a.ShellSpeed);
        c.Positive("artillery.blastRadius", a.BlastRadius);
        c.NotNegative("artillery.blastDamage", a.BlastDamage);
        var names = new HashSet<string>();
        for (int i = 0; i < a.Spots.Count; i++)
        {
            var s = a.Spots[i];
            c.Text($"artillery.spots[{i}].name", s.Name);
            // two spots of one name would share their stored purchase
            if (!names.Add(s.Name)) c.Fail($"artillery.spots[{i}].name", $"\"{s.Name}\" is taken by another spot");
            if (s.Price < 1) c.Fail($"artillery.spots[{i}].price", $"expected 1 or more, found {s.Price}");
        }
    }
}
