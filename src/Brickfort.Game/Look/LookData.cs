using System.Numerics;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>
/// Level/look.json: the numbers of the look and the first minute (camera fit, tutorial hints and tip,
/// feedback, pads and price tags, the figures' colours). Metres, seconds, degrees, canvas units.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class LookData : ILevelRecord
{
    public const string File = "look.json";

    public required CameraData Camera;
    public required HintData Hints;
    public required TipData Tip;
    public required FeedbackData Feedback;
    public required PadData Pads;
    public required FigureData Figures;
    public required ScaleData Scale;
    public required WavesLookData Waves;
    public required FirstMinuteData FirstMinute;
    public required LabelData Labels;
    public required FieldData Field;
    /// <summary>The colour of the band round a turret's foot at each level, 1 to 10; its width (in the foot's widths) and height (in scale units).</summary>
    public required Color[] TurretBands;
    public required Vector2 TurretBandSize;

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class CameraData
    {
        public required float FieldOfView, MinHalfWidthTan, MaxPullBack;
        /// <summary>The camera's distance as a share of the level's, and how far north of the character it looks.</summary>
        public required float Zoom, Lead;
        /// <summary>Canvas units an open window must leave beside it for the builder; a narrower screen moves the window up.</summary>
        public required float WindowRoom;
        /// <summary>Shares of the way per second the camera slides over for an open window.</summary>
        public required float ShiftRate;
        public required float ShakeStrength, ShakeSeconds;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class HintData
    {
        public required string FactoryCaption, WallCaption;
        public required float CaptionSize, ArrowLength, BobHeight, BobRate, RingSize;
        public required Color Arrow, Ring;
        /// <summary>The arrow, turned to the camera: its shaft (width and depth; its length is the arrow's) starts this far over the tip.</summary>
        public required float ShaftLift;
        public required Vector2 ShaftSize;
        /// <summary>The head's two slanted bars: the east one's place (mirrored west), slant in degrees and size.</summary>
        public required Vector3 HeadBarAt;
        public required float HeadBarSlant;
        public required Vector3 HeadBarSize;
        /// <summary>The caption from the bob, its height counted from the arrow's top.</summary>
        public required Vector3 CaptionAt;
        /// <summary>The ring on the ground: height and thickness.</summary>
        public required float RingHeight, RingThickness;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TipData
    {
        public required float Height, FontSize, WalkDistance, FightSeconds;
        public required Color Shade, Ink;
        /// <summary>The strip over the bottom edge: its lift off the edge and its margin from either side.</summary>
        public required float Bottom, SideMargin;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FeedbackData
    {
        public required int CoinPool, CoinsPerKill;
        public required float CoinSize, CoinSeconds, CoinStagger, CoinBurst, PopScale, PopSeconds;
        public required Color CoinColour;
        public required float HitFlashAlpha, HitFlashSeconds;
        public required Color HitFlash, BodyFlash;
        public required float BagFontSize, BagShowSeconds, BagBaseHeight;
        public required Color BagFull;
        public required float AlarmSeconds, AlarmBlinkRate, AlarmSwell, WallCounterSize;
        public required Color Alarm, WallFlash;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class PadData
    {
        public required Color Collect, Pay, Build, Guns, Upgrades, Inert;
        public required float FillAlpha, InertFillAlpha, EdgeWidth;
        public required float TagHeight, TagFontSize, RingRadius;
        public required int RingSegments;
        public required Color TagBack, RingLit, RingUnlit;
        /// <summary>Over the ground: the fill, the outline (also its thickness) and the icon; the dashes of the inert outline.</summary>
        public required float FillHeight, EdgeHeight, IconHeight, DashLength;
        /// <summary>The icons are drawn for this much room and scaled to the pad's, within these bounds.</summary>
        public required float IconRoom, IconMinScale, IconMaxScale;
        /// <summary>The icons of the kinds, each a list of flat parts on the icon (looks: those named in <see cref="IconLooks"/>).</summary>
        public required Dictionary<LookLevel.PadKind, List<PartSpec>> Icons;
        public required Color IconBrick, IconBrickLight, IconGold, IconGoldDark, IconWood, IconSteel;
        /// <summary>The price tag: room round the coin, the coin's depth and disc, the text's width in letter heights, the back's offset, thickness and margin, a ring segment.</summary>
        public required float TagPadding, TagCoinDepth, TagTextWidth, TagBackOffset, TagBackThickness, TagBackMargin;
        public required Vector3 TagCoinSize, TagSegmentSize;
        /// <summary>Where the pay spots' tags and pads stand, from the piece (tags' heights from <see cref="TagHeight"/>).</summary>
        public required Vector3 PillarSpot;
        /// <summary>The pillars' tags lean into the view: west of the middle by the first, east by the second.</summary>
        public required Vector2 PillarLean;
        public required float PillarTagZ;
        public required Vector2 PillarPad;
        public required Vector3 ArtTagAt, TentTagAt;
        /// <summary>The gear pad of a station, and the smaller turret mark of a pillar's station.</summary>
        public required float StationPad, TurretStationPad;
        /// <summary>How far the door pillars' turret pads move away from the door, off the way through it.</summary>
        public required float DoorStationShift;

        public static readonly string[] IconRoots = ["icon"];
        public static readonly string[] IconLooks = ["brick", "brickLight", "gold", "goldDark", "wood", "steel", "hole"];
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FigureData
    {
        public required Color Skin, HardHat, Overalls, Boots, Ink, Horn;
    }

    /// <summary>How much larger the figures are drawn than their bodies (the colliders keep their size).</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ScaleData
    {
        public required float Character, Enemy, Boss, Worker;
        /// <summary>Height of the character's and an enemy's origin over its feet, in its own units: the figure grows from the feet.</summary>
        public required float CharacterFeet, EnemyFeet;
        /// <summary>The drawn builder's height and half width, metres: labels in front of that box are not drawn.</summary>
        public required float BuilderHeight, BuilderHalfWidth;
        /// <summary>A hit enemy swells by this share for this long while it flashes.</summary>
        public required float HitSwell, HitSeconds;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class WavesLookData
    {
        public required string BossBanner;
        public required float BossBannerSize;
        public required Color BossBannerInk, BossBannerBack;
        public required Vector2 BossBannerAt, BossBannerBox;
        public required string LeftFormat;
        public required float LeftSize;
        public required Vector2 LeftAt, LeftBox;
        public required Color LeftInk, LeftBack;
        /// <summary>A boss's health bar: wider and taller than a walker's, in its own colour.</summary>
        public required Vector3 BossBarScale;
        public required Color BossBarFill;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FirstMinuteData
    {
        public required string DoorCaption;
        /// <summary>Where the arrow to the door stands (on the field side of the gap).</summary>
        public required Vector3 DoorHintAt;
        public required string TurretCaption;
        public required string TurretBuilt;
        public required float AnnounceSeconds, AnnounceSize;
        public required Vector2 AnnounceAt, AnnounceBox;
        public required Color AnnounceInk, AnnounceBack;
        /// <summary>The turret sign on a built pillar's pad: where it stands from the pillar, its letters, and the plate.</summary>
        /// <summary>The "TURRET" caption over a pillar's price tag, in the tag's plane from the number's start, its letter height and colour.</summary>
        public required Vector2 TurretCaptionAt;
        /// <summary>The turret's price tag from the middle of its pad, on the ground.</summary>
        public required Vector3 TurretTagAt;
        public required float TurretSignSize;
        public required Color TurretInk;
        public required float TentPopSeconds, TentPopFrom;
        /// <summary>The tent's puff: its colour, its size and speed as a multiple of the builder's dust, its height over the ground.</summary>
        public required Color TentPuff;
        public required float TentPuffSize, TentPuffHeight;
        public required Vector2 TentPuffRing;
    }

    /// <summary>World labels: sizes and the dark plate behind them.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class LabelData
    {
        public required float StationCaptionSize, StationCaptionHeight;
        public required Color Plate, PlateRim;
        /// <summary>The plate's room round the letters, in letter heights, and its rim's width in metres.</summary>
        public required Vector2 PlatePadding;
        public required float PlateRimWidth;
        /// <summary>A price the money does not cover.</summary>
        public required Color Short;
        /// <summary>World labels are kept out of the top band of the screen by lowering them towards their spot, at most this far.</summary>
        public required float MaxDrop;
    }

    /// <summary>The land beyond the wall: a trodden path from each spawn point, trees and rocks off the paths.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FieldData
    {
        public required float PathWidth, PathHeight;
        public required Color Path, Trunk, Leaves, LeavesDark, Rock;
        /// <summary>Trees: [x, z, size] each; rocks the same.</summary>
        public required List<Vector3> Trees, Rocks;
    }

    public void Check(LevelCheck c)
    {
        c.InRange("camera.zoom", Camera.Zoom, 0.3f, 2f);
        c.InRange("scale.character", Scale.Character, 0.5f, 3f);
        c.InRange("scale.enemy", Scale.Enemy, 0.5f, 3f);
        c.InRange("scale.boss", Scale.Boss, 0.5f, 3f);
        c.InRange("scale.worker", Scale.Worker, 0.5f, 3f);
        c.Text("waves.bossBanner", Waves.BossBanner);
        c.Text("firstMinute.turretCaption", FirstMinute.TurretCaption);
        c.Positive("firstMinute.announceSeconds", FirstMinute.AnnounceSeconds);
        c.Positive("firstMinute.tentPopSeconds", FirstMinute.TentPopSeconds);
        c.Positive("field.pathWidth", Field.PathWidth);
        if (TurretBands.Length == 0) c.Fail("turretBands", "expected a colour per turret level, found none");
        c.InRange("camera.fieldOfView", Camera.FieldOfView, 20f, 120f);
        c.Positive("camera.minHalfWidthTan", Camera.MinHalfWidthTan);
        c.InRange("camera.maxPullBack", Camera.MaxPullBack, 1f, 10f);
        c.Text("hints.factoryCaption", Hints.FactoryCaption);
        c.Text("hints.wallCaption", Hints.WallCaption);
        c.Positive("hints.captionSize", Hints.CaptionSize);
        c.Positive("tip.height", Tip.Height);
        c.Positive("tip.fontSize", Tip.FontSize);
        c.InRange("feedback.coinPool", Feedback.CoinPool, 1, 500);
        c.InRange("feedback.coinsPerKill", Feedback.CoinsPerKill, 0, Feedback.CoinPool);
        c.Positive("feedback.coinSeconds", Feedback.CoinSeconds);
        c.Positive("feedback.popSeconds", Feedback.PopSeconds);
        c.Positive("feedback.hitFlashSeconds", Feedback.HitFlashSeconds);
        c.Positive("feedback.alarmSeconds", Feedback.AlarmSeconds);
        c.Positive("pads.tagFontSize", Pads.TagFontSize);
        c.InRange("pads.ringSegments", Pads.RingSegments, 1, 64);
        c.Positive("pads.iconRoom", Pads.IconRoom);
        // the dashed outline divides each side by the dash length
        c.Positive("pads.dashLength", Pads.DashLength);
        foreach (var (kind, parts) in Pads.Icons)
            PartSpec.CheckList(c, $"pads.icons.{kind}", parts, PadData.IconRoots, PadData.IconLooks);
    }
}
