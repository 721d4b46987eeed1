using System.Numerics;
using System.Text.Json.Serialization;

namespace Brickfort.Game;

/// <summary>Level/tents.json: the tents in purchase order with their prices and walls, and the workers they bring.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TentsData : ILevelRecord
{
    public const string File = "tents.json";

    public required List<TentData> Tents;
    public required WorkerData Worker;
    /// <summary>Per tent, its worker's loading point at the factory, from the factory's position.</summary>
    public required List<Vector3> LoadingOffsets;
    /// <summary>A worker's unloading point, from its wall's position (on the base side).</summary>
    public required Vector3 UnloadingOffset;
    public required UnitsWindowData UnitsWindow;

    /// <summary>The units window's worker list, canvas units.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class UnitsWindowData
    {
        public required float GroupHeight;
        public required float GroupTitleHeight;
        public required float GroupTitleFont;
        public required float RowIconSize;
        public required Vector2 RowButton;
        public required RowFontsData RowFonts;
        public required float BuyHeight;
        public required float BuyCaptionFont;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class RowFontsData
    {
        public required float Title;
        public required float Value;
        public required float Level;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TentData
    {
        public required Vector3 Position;
        public required int Price;
        /// <summary>Index of the wall (W0..W3) the tent's worker serves.</summary>
        public required int Wall;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class WorkerData
    {
        public required int BagSlots;
        /// <summary>Metres per second.</summary>
        public required float Speed;
        public required Vector3 StartOffset;
    }

    public void Check(LevelCheck c)
    {
        c.AtLeast("tents", Tents, 1, "tents");
        for (int i = 0; i < Tents.Count; i++)
        {
            c.Positive($"tents[{i}].price", Tents[i].Price);
            c.NotNegative($"tents[{i}].wall", Tents[i].Wall);
        }
        c.Positive("worker.bagSlots", Worker.BagSlots);
        c.Positive("worker.speed", Worker.Speed);
        c.AtLeast("loadingOffsets", LoadingOffsets, Tents.Count, "points, one per tent");
        var u = UnitsWindow;
        if (!(u.GroupTitleHeight > 0 && u.GroupTitleHeight < u.GroupHeight))
            c.Fail("unitsWindow.groupTitleHeight", $"expected a height above 0 and below groupHeight ({u.GroupHeight})");
        c.Positive("unitsWindow.rowIconSize", u.RowIconSize);
        c.Positive("unitsWindow.rowButton", u.RowButton);
        c.Positive("unitsWindow.buyHeight", u.BuyHeight);
    }
}
