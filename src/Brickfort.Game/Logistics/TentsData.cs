using System.Numerics;
using System.Text.Json.Serialization;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>Level/tents.json: the tents in purchase order with their prices and walls, the workers they bring, and how both look.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class TentsData : ILevelRecord
{
    public const string File = "tents.json";

    public required List<TentData> Tents;
    public required WorkerData Worker;
    public required TentLook Tent;
    public required ColoursData Look;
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
        /// <summary>The capsule that keeps it out of walls, standing on the ground.</summary>
        public required float BodyRadius, BodyHeight;
        /// <summary>Its figure on the "model" root; the clips move the part named <see cref="Mesh"/>, the arms and legs hang on it.</summary>
        public required List<PartSpec> Parts;
        public required BagData Bag;
        public required ClipData Idle, Run;
    }

    /// <summary>The bag on a worker's back: its slots in rows of <see cref="Columns"/>, bottom row first.</summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class BagData
    {
        public required Vector3 At;
        public required int Columns;
        /// <summary>Centre to centre across a row, and from one row to the next; the first row's centre height.</summary>
        public required float ColumnSpacing, RowHeight, FirstRow;
        public required Vector3 BrickSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class TentLook
    {
        /// <summary>The purchase spot, a box zone standing on the ground.</summary>
        public required Vector3 ZoneSize;
        /// <summary>The solid block the character walks round, standing on the ground; the parts hang on it ("model").</summary>
        public required Vector3 BlockSize;
        public required List<PartSpec> Parts;
        /// <summary>The price over the tent: its height, the number and the coin beside it.</summary>
        public required Vector3 CostAt, CostTextAt, CostCoinAt, CostCoinSize;
        public required float CostFontSize;
    }

    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
    public sealed class ColoursData
    {
        public required Color Body, Helmet, Brick, Canvas, Door, Coin;
    }

    /// <summary>The roots and looks the workers' and tents' parts may name.</summary>
    public static readonly string[] WorkerRoots = ["model"], WorkerLooks = ["body", "helmet"];
    public static readonly string[] TentRoots = ["model"], TentLooks = ["canvas", "door"];
    /// <summary>The worker's part its clips move and its walk cycle hangs the limbs on.</summary>
    public const string Mesh = "Mesh";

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
        c.Positive("worker.bodyRadius", Worker.BodyRadius);
        c.Positive("worker.bodyHeight", Worker.BodyHeight);
        PartSpec.CheckList(c, "worker.parts", Worker.Parts, WorkerRoots, WorkerLooks);
        if (!Worker.Parts.Exists(p => p.Name == Mesh && p.Parent == null))
            c.Fail("worker.parts", $"no part named \"{Mesh}\" on the model, which the clips move");
        c.Positive("worker.bag.columns", Worker.Bag.Columns);
        c.Positive("worker.bag.brickSize", Worker.Bag.BrickSize);
        Worker.Idle.Check(c, "worker.idle");
        Worker.Run.Check(c, "worker.run");
        c.Positive("tent.zoneSize", Tent.ZoneSize);
        c.Positive("tent.blockSize", Tent.BlockSize);
        PartSpec.CheckList(c, "tent.parts", Tent.Parts, TentRoots, TentLooks);
        c.Positive("tent.costFontSize", Tent.CostFontSize);
        c.AtLeast("loadingOffsets", LoadingOffsets, Tents.Count, "points, one per tent");
        var u = UnitsWindow;
        if (!(u.GroupTitleHeight > 0 && u.GroupTitleHeight < u.GroupHeight))
            c.Fail("unitsWindow.groupTitleHeight", $"expected a height above 0 and below groupHeight ({u.GroupHeight})");
        c.Positive("unitsWindow.rowIconSize", u.RowIconSize);
        c.Positive("unitsWindow.rowButton", u.RowButton);
        c.Positive("unitsWindow.buyHeight", u.BuyHeight);
    }
}
