using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Game;

/// <summary>The debris knocked out of a wall, and the floor it lands on.</summary>
internal sealed partial class FortificationsKit
{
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
}
