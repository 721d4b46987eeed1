/*
 * Holds the settings of the look as nested groups of plain values, one per object in the JSON, and
 * checks those numbers that have a rule. Members are required and unknown JSON names are refused,
 * so a missing or misspelt entry fails the read instead of leaving a silent zero. Check runs on a
 * filled record: it goes through the groups from camera to pads and hands each tested value to
 * LevelCheck with its path in the file. The groups carry data only; nothing here applies them to
 * the scene.
 */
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

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class CameraData
    {
        public required float FieldOfView, MinHalfWidthTan, MaxPullBack;
        public required float ShakeStrength, ShakeSeconds;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class HintData
    {
        public required string FactoryCaption, WallCaption;
        public required float CaptionSize, ArrowLength, BobHeight, BobRate, RingSize;
        public required Color Arrow, Ring;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TipData
    {
        public required float Height, FontSize, WalkDistance, FightSeconds;
        public required Color Shade, Ink;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FeedbackData
    {
        /// <summary>
        /// The two counts are tied: Check caps CoinsPerKill at CoinPool, so lowering the pool can
        /// make an unchanged CoinsPerKill fail.
        /// </summary>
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
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FigureData
    {
        public required Color Skin, HardHat, Overalls, Boots, Ink, Horn;
    }

    /// <summary>
    /// Reads straight through the group fields, so each group must be set before the call. The
    /// paths are plain strings that follow the JSON's camelCase spelling; renaming a field does not
    /// change them, so edit both together or the message will point to a name the file lacks.
    /// </summary>
    public void Check(LevelCheck c)
    {
        c.InRange("camera.fieldOfView", Camera.FieldOfView, 20f, 120f);
        c.Positive("camera.minHalfWidthTan", Camera.MinHalfWidthTan);
        c.InRange("camera.maxPullBack", Camera.MaxPullBack, 1f, 10f);
        c.Text("hints.factoryCaption", Hints.FactoryCaption);
        c.Text("hints.wallCaption", Hints.WallCaption);
        c.Positive("hints.captionSize", Hints.CaptionSize);
        c.Positive("tip.height", Tip.Height);
        c.Positive("tip.fontSize", Tip.FontSize);
        c.InRange("feedback.coinPool", Feedback.CoinPool, 1, 500);
        // The upper bound comes from the file itself: with a coinPool of 40, a coinsPerKill of 12
        // passes and 41 does not. Zero is the lower bound here, while the pool's is 1.
        c.InRange("feedback.coinsPerKill", Feedback.CoinsPerKill, 0, Feedback.CoinPool);
        c.Positive("feedback.coinSeconds", Feedback.CoinSeconds);
        c.Positive("feedback.popSeconds", Feedback.PopSeconds);
        c.Positive("feedback.hitFlashSeconds", Feedback.HitFlashSeconds);
        c.Positive("feedback.alarmSeconds", Feedback.AlarmSeconds);
        c.Positive("pads.tagFontSize", Pads.TagFontSize);
        c.InRange("pads.ringSegments", Pads.RingSegments, 1, 64);
    }
}
