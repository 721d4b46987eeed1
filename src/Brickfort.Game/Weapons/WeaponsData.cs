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
        public required TurretLookData Look;
    }

    /// <summary>A box or cylinder of a gun: its place and its mesh size, in units of the model's scale.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PartData
    {
        public required Vector3 At;
        public required Vector3 Size;
    }

    /// <summary>
    /// How a turret model looks. Model k is drawn at scale <c>scale + scalePerModel * k</c>; parts and
    /// widths are in units of that scale, barrel lengths grow per model before it is applied.
    /// </summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TurretLookData
    {
        public required float Scale;
        public required float ScalePerModel;
        public required PartData Foot;
        public required PartData Head;
        public required PartData Vents;
        /// <summary>The first model (1-based) wearing shoulder plates; the plate is mirrored east and west.</summary>
        public required int PlatesFromModel;
        public required PartData Plate;
        public required Vector3 BarrelAt;
        public required float BarrelLength;
        public required float BarrelLengthPerModel;
        /// <summary>Barrels side by side: centre to centre, and the tube's width.</summary>
        public required float TubeSpacing;
        public required float TubeWidth;
        /// <summary>The spinning cluster: its hub's width, the ring of tubes' radius (growing per barrel) and a tube's width.</summary>
        public required float HubWidth;
        public required float SpinnerRadius;
        public required float SpinnerRadiusPerBarrel;
        public required float SpinnerTubeWidth;
        /// <summary>Metres past the barrel's end, not scaled.</summary>
        public required float MuzzleAhead;
        /// <summary>Share the muzzle flash grows by per model.</summary>
        public required float FlashGrowthPerModel;
        /// <summary>Metres ahead of the head of the point the barrel looks at when at rest.</summary>
        public required float ZeroAhead;
        /// <summary>The barrel's "Fire" clip (it moves the "Tubes" child); the heat clips of the models without a spinner scale "Vents".</summary>
        public required ClipData Recoil;
        public required ClipData Cool;
        public required ClipData Hot;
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
        /// <summary>Of the impact points' zig-zag: the share of the spread the inner points keep, and their height.</summary>
        public required float ImpactInnerShare;
        public required float ImpactHeight;
        public required ArtLookData Look;
        public required SpotLookData Spot;
        public required EmplacementData Emplacement;
        public required ShellLookData ShellLook;

        /// <summary>Impact point <paramref name="index"/> of the piece at <paramref name="spot"/>: a zig-zag up the field in front of it.</summary>
        public Vector3 ImpactPoint(Vector3 spot, int index)
        {
            float z = ImpactPoints > 1 ? ImpactNearZ + (ImpactFarZ - ImpactNearZ) * index / (ImpactPoints - 1) : ImpactNearZ;
            float x = spot.X + (index % 2 == 0 ? -1f : 1f) * ImpactSpreadX * (ImpactInnerShare + (1f - ImpactInnerShare) * ((index / 2) % 2));
            return new Vector3(x, ImpactHeight, z);
        }
    }

    /// <summary>How an artillery model looks, in the form of <see cref="TurretLookData"/>.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ArtLookData
    {
        public required float Scale;
        public required float ScalePerModel;
        public required PartData Carriage;
        /// <summary>Mirrored east and west.</summary>
        public required PartData Wheel;
        public required Vector3 BarrelAt;
        /// <summary>Degrees the barrel is raised (negative x turns it up).</summary>
        public required float BarrelPitch;
        public required float BarrelLength;
        public required float BarrelLengthPerModel;
        public required float TubeSpacing;
        public required float TubeWidth;
        /// <summary>The ring on each tube: how far along the tube it sits (a share of the length), its width in scale units and its height in metres.</summary>
        public required float RingAlong;
        public required float RingWidth;
        public required float RingHeight;
        /// <summary>The first model (1-based) whose rings are brass.</summary>
        public required int BrassFromModel;
        public required float MuzzleAhead;
        public required float FlashGrowthPerModel;
        public required ClipData Recoil;
    }

    /// <summary>A spot's zone and its price display, metres from the spot.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class SpotLookData
    {
        public required PartData Zone;
        public required Vector3 LabelAt;
        public required float LabelSize;
        public required PartData Coin;
        public required PartData Pad;
        public required PartData Ghost;
    }

    /// <summary>The horseshoe of sandbags round a bought piece, open to the south.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class EmplacementData
    {
        public required int Bags;
        /// <summary>The arc, in half turns from east through north.</summary>
        public required float ArcFrom;
        public required float ArcTo;
        public required float Radius;
        public required float Height;
        public required Vector3 BagSize;
    }

    /// <summary>The shell template's look, metres; the marks' widths are in blast radii.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ShellLookData
    {
        public required Vector3 ProjectileSize;
        public required float ExplosionHeight;
        public required float BlastHeight;
        public required float MarkHeight;
        public required float MarkThickness;
        public required float WarningWidth;
        public required float ScorchWidth;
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

        var tl = t.Look;
        c.Positive("turret.look.scale", tl.Scale);
        c.Positive("turret.look.barrelLength", tl.BarrelLength);
        tl.Recoil.Check(c, "turret.look.recoil");
        tl.Cool.Check(c, "turret.look.cool");
        tl.Hot.Check(c, "turret.look.hot");

        var a = Artillery;
        var al = a.Look;
        c.Positive("artillery.look.scale", al.Scale);
        c.Positive("artillery.look.barrelLength", al.BarrelLength);
        al.Recoil.Check(c, "artillery.look.recoil");
        // the bags are spread from the first to the last end of the arc
        if (a.Emplacement.Bags < 2) c.Fail("artillery.emplacement.bags", $"expected 2 or more, found {a.Emplacement.Bags}");
        c.InRange("artillery.impactInnerShare", a.ImpactInnerShare, 0, 1);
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
        var ids = new HashSet<int>();
        for (int i = 0; i < a.Spots.Count; i++)
        {
            var s = a.Spots[i];
            c.Text($"artillery.spots[{i}].name", s.Name);
            // two spots of one name would share their stored purchase
            if (!names.Add(s.Name)) c.Fail($"artillery.spots[{i}].name", $"\"{s.Name}\" is taken by another spot");
            if (s.Price < 1) c.Fail($"artillery.spots[{i}].price", $"expected 1 or more, found {s.Price}");
            // the gun number keys the piece's stored upgrade levels, written as decimal digits
            if (s.Id < 0) c.Fail($"artillery.spots[{i}].id", $"expected 0 or more, found {s.Id}");
            if (!ids.Add(s.Id)) c.Fail($"artillery.spots[{i}].id", $"{s.Id} is taken by another spot");
        }
    }
}
