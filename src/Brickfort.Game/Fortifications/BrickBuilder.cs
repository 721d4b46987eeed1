using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The bricks that move: the flying-brick templates, the debris knocked out of a wall and its floor, the bag on the character's back.</summary>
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

    GameObject CreateDebris()
    {
        var d = F.Debris;
        var root = GameObject.CreateTemplate("BrickDebris");
        root.Layer = GameLayers.Brick;
        AddMesh(root, PrimitiveMesh.Cube, Brick, BrickSize * d.Look);
        root.AddComponent<BoxCollider>().Size = BrickSize * d.Box;
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = d.Mass;
        rb.Drag = d.Drag;
        rb.AngularDrag = d.AngularDrag;
        var debris = root.AddComponent<WallDestroyBrickController>();
        debris.RB = rb;
        debris.Forse_Z = d.ForceZ;
        debris.Forse_X = d.ForceX;
        return root;
    }

    /// <summary>
    /// The ground that debris lands on. Nothing else in the scene needs a floor (the character walks at a
    /// fixed height, enemies do not fall), so it sits on a layer of its own and meets only bricks.
    /// </summary>
    public GameObject CreateDebrisFloor(Vector3 centre, Vector2 size)
    {
        float thick = F.Debris.FloorThickness;
        var go = Scene.CreateObject("DebrisFloor", centre - new Vector3(0, thick * 0.5f, 0));
        go.Layer = GameLayers.DebrisFloor;
        go.AddComponent<BoxCollider>().Size = new Vector3(size.X, thick, size.Y);
        return go;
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
