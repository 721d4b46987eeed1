using System.Numerics;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Level/upgrades.json: the upgrade stations in the world and the upgrade windows on the canvas.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class UpgradesData : ILevelRecord
{
    public const string File = "upgrades.json";

    public required StationsData Stations;
    public required WindowsData Windows;
    public required LookData Look;

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class StationsData
    {
        /// <summary>Price per pillar station level, index = level; level 0 buys the turret.</summary>
        public required int[] TurretCostBox;
        /// <summary>Price per artillery and factory station level, index = level (they start at 1).</summary>
        public required int[] StationCostBox;
        /// <summary>The factory machine's playback speed per factory station level, index = level.</summary>
        public required float[] FactorySpeedBox;
        public required Vector3 FactoryStation;
        public required Vector3 UnitsStation;
        /// <summary>Where an artillery station stands from its piece.</summary>
        public required Vector3 ArtStationOffset;
        /// <summary>The pillar station's zone, from the pillar: on the base side, where the player stands.</summary>
        public required Vector3 PillarZoneCentre;
        public required float PillarZoneRadius;
        public required float PillarZoneHeight;
        /// <summary>The box zone of the artillery, factory and units stations.</summary>
        public required Vector3 ZoneSize;
        /// <summary>The turret's price sign over a pillar without a turret, metres above the ground.</summary>
        public required float PriceSignHeight;
        /// <summary>The turret's price sign: its label and coin from the sign, and the label's letter height.</summary>
        public required Vector3 PriceLabelAt;
        public required float PriceFontSize;
        public required Vector3 PriceCoinAt;
        public required Vector3 PriceCoinSize;
        /// <summary>A standing station's step (its z counted from the ring's edge), its caption above it, tilted back towards the camera by degrees.</summary>
        public required Vector3 StepAt;
        public required Vector3 StepSize;
        public required float CaptionHeight;
        public required float CaptionTilt;
        public required float CaptionFontSize;
        /// <summary>The factory station's upgrade effect, metres above the station.</summary>
        public required float EffectHeight;
        /// <summary>The ring lies this high over the ground, so it does not flicker with it.</summary>
        public required float RingLift;
        public required float RingRadius;
        public required int RingSegments;
        public required Vector3 RingSegmentSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class WindowsData
    {
        /// <summary>Canvas units; a window stands at the right edge, moved by the offset from the middle height.</summary>
        public required Vector2 Size;
        public required Vector2 Offset;
        public required float TitleHeight;
        public required float TitleSize;
        public required float Margin;
        public required float StripTop;
        public required float StripHeight;
        public required float FirstRowTop;
        public required float RowHeight;
        public required float RowGap;
        public required float IconSize;
        /// <summary>Inner margin of rows, strips and buttons.</summary>
        public required float Padding;
        /// <summary>A row's buy button (its level stands over it) and the station strip's button.</summary>
        public required Vector2 BuyButton;
        public required Vector2 StripButton;
        public required float CoinSize;
        public required float TabTop;
        public required Vector2 TabSize;
        public required float TabGap;
        public required FontsData Fonts;
    }

    /// <summary>Letter heights in canvas units.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class FontsData
    {
        public required float Title;
        public required float Description;
        public required float Value;
        public required float Level;
        public required float Price;
        public required float Caption;
        public required float StripLevel;
        public required float Tab;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class LookData
    {
        public required Color Panel;
        public required Color TitleBar;
        public required Color Row;
        public required Color Ink;
        public required Color SoftInk;
        public required Color ValueInk;
        public required Color Buy;
        public required Color Max;
        public required Color FirstIcon;
        public required Color SecondIcon;
        public required Color TabIdle;
        public required Color TabSelected;
        public required Color TabTextIdle;
        public required Color TabTextSelected;
        public required Color RingLit;
        public required Color RingUnlit;
        public required Color Pedestal;
    }

    public void Check(LevelCheck c)
    {
        var s = Stations;
        // a station reads the price of every level it can have, the top one included
        c.Count("stations.turretCostBox", s.TurretCostBox, UpgradeStation.MaxLvl + 1);
        c.Count("stations.stationCostBox", s.StationCostBox, UpgradeStation.MaxLvl + 1);
        c.Count("stations.factorySpeedBox", s.FactorySpeedBox, UpgradeStation.MaxLvl + 1);
        for (int i = 0; i < s.TurretCostBox.Length; i++)
            if (s.TurretCostBox[i] < 0) c.Fail($"stations.turretCostBox[{i}]", $"expected 0 or more, found {s.TurretCostBox[i]}");
        for (int i = 0; i < s.StationCostBox.Length; i++)
            if (s.StationCostBox[i] < 0) c.Fail($"stations.stationCostBox[{i}]", $"expected 0 or more, found {s.StationCostBox[i]}");
        for (int i = 0; i < s.FactorySpeedBox.Length; i++) c.Positive($"stations.factorySpeedBox[{i}]", s.FactorySpeedBox[i]);
        c.Positive("stations.pillarZoneRadius", s.PillarZoneRadius);
        c.Positive("stations.pillarZoneHeight", s.PillarZoneHeight);
        c.Positive("stations.zoneSize", s.ZoneSize);
        c.Positive("stations.ringRadius", s.RingRadius);
        if (s.RingSegments < 1) c.Fail("stations.ringSegments", $"expected 1 or more, found {s.RingSegments}");
        c.Positive("stations.ringSegmentSize", s.RingSegmentSize);

        var w = Windows;
        c.Positive("windows.size", w.Size);
        c.Positive("windows.titleHeight", w.TitleHeight);
        c.Positive("windows.rowHeight", w.RowHeight);
        c.Positive("windows.iconSize", w.IconSize);
        c.Positive("windows.buyButton", w.BuyButton);
        c.Positive("windows.stripButton", w.StripButton);
        c.Positive("windows.coinSize", w.CoinSize);
        c.Positive("windows.tabSize", w.TabSize);
        // both rows must fit inside the window
        if (w.FirstRowTop + 2 * w.RowHeight + w.RowGap > w.Size.Y)
            c.Fail("windows.rowHeight", $"two rows from {w.FirstRowTop} do not fit a window {w.Size.Y} high");
    }
}
