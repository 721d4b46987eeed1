using static Brickfort.Game.LevelMeshes;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The bag on the character's back and the flying bricks that carry every brick into a bag or a wall.</summary>
internal sealed partial class FortificationsKit
{
    GameObject CreateFlyingBrick(string name)
    {
        var b = F.Bricks;
        var root = GameObject.CreateTemplate(name);
        root.Layer = GameLayers.Brick;
        var visible = root.CreateChild("Visible");
        visible.Layer = GameLayers.Brick;
        AddMesh(visible, PrimitiveMesh.Cube, Brick, b.SmallSize);
        var bc = root.AddComponent<BrickController>();
        bc.MyTransform = root.Transform;
        bc.Y_Transform = visible.Transform;
        bc.Speed = b.Speed;
        bc.Start_Speed_Y_Down = b.StartSpeedYDown;
        bc.Gravity = b.Gravity;
        bc.RotateSpeed = b.RotateSpeed;
        return root;
    }

    /// <summary>The bag on the character's back: slots abreast, filled row by row upwards, so a full bag is a tall stack.</summary>
    public PlayerBagController AttachBag(GameObject character, int slots, GameController? gc, UPGUnitProperty? capacity)
    {
        var b = F.Bag;
        var bag = character.CreateChild("PlayerBag");
        bag.Transform.LocalPosition = b.At;
        float h = b.BrickSize.Y;
        StackSlots(bag, "BagBrick_", slots, b.Columns, b.ColumnSpacing, h * 0.5f, h + b.RowGap, b.BrickSize);
        var pbc = bag.AddComponent<PlayerBagController>();
        pbc.BagTransform = bag.Transform;
        pbc.Brick = FlyingBrick;
        pbc.GC = gc;
        pbc.upgradeCapacity = capacity;
        return pbc;
    }
}
