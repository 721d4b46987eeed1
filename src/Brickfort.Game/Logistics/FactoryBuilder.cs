using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;
using Child = Brickfort.Game.FactoryController.ChildIndex;

namespace Brickfort.Game;

/// <summary>The factory: the machine whose press makes the bricks, the pallet of output slots, the conveyor brick template, the belt.</summary>
internal sealed partial class FortificationsKit
{
    public FactoryController CreateFactory(Vector3 position, int slots, UPGFactoryProperty? outputCapacity, UPGFactoryProperty? productionSpeed)
    {
        var f = F.Factory;
        var go = Scene.CreateObject("Factory", position);
        ZoneBox(go, f.ZoneSize, f.ZoneCentre);

        // the machine; its press animation produces the bricks
        var machine = ChildAt(go, Child.Machine, "Machine");
        machine.Transform.LocalPosition = f.MachineAt;
        var body = machine.CreateChild("Body");
        body.Transform.LocalPosition = f.BodyAt;
        AddMesh(body, PrimitiveMesh.Cube, Machine, f.BodySize).CastsBlobShadow = true;
        body.AddComponent<BoxCollider>().Size = f.BodySize;
        var press = machine.CreateChild("Press");
        press.Transform.LocalPosition = new Vector3(0, f.PressHigh, 0);
        AddMesh(press, PrimitiveMesh.Cylinder, Belt, f.PressSize);
        // the chimney: a stack on the body's back corner, its cap and the smoke from its top
        var chimney = machine.CreateChild("Chimney");
        float chimneyHalf = Half(f.ChimneySize.Y);
        chimney.Transform.LocalPosition = f.ChimneyAt + new Vector3(0, chimneyHalf, 0);
        AddMesh(chimney, PrimitiveMesh.Cylinder, Stone, new Vector3(f.ChimneySize.X, chimneyHalf, f.ChimneySize.Z));
        var chimneyCap = chimney.CreateChild("ChimneyCap");
        chimneyCap.Transform.LocalPosition = new Vector3(0, chimneyHalf, 0);
        AddMesh(chimneyCap, PrimitiveMesh.Cylinder, Belt, new Vector3(f.ChimneyCapSize.X, Half(f.ChimneyCapSize.Y), f.ChimneyCapSize.Z));
        var smoke = chimneyCap.CreateChild("Smoke");
        smoke.Transform.LocalPosition = new Vector3(0, f.ChimneyCapSize.Y, 0);
        Fx.ChimneySmoke.AddTo(smoke, playOnAwake: true);
        machine.AddComponent<Animator>().Controller = _machineController;
        var spawner = machine.AddComponent<FactorySpawner>();
        spawner.factoryProductionSpeed = productionSpeed;

        // the pallet: slots in rows, filled from the bottom
        var pallet = ChildAt(go, Child.Pallet, "Pallet");
        pallet.Transform.LocalPosition = f.PalletAt;
        StackSlots(pallet, "Slot_", slots, f.PalletColumns, f.SlotSpacing, f.SlotBottom, f.SlotRowHeight, SmallBrick);

        // the conveyor brick, a template kept inactive at the machine's outlet
        var konveer = ChildAt(go, Child.Konveer, FactoryController.KonveerName);
        konveer.Transform.LocalPosition = f.KonveerAt;
        AddMesh(konveer, PrimitiveMesh.Cube, Brick, SmallBrick);
        var kc = konveer.AddComponent<KonveerController>();
        kc.Speed = f.KonveerSpeed;
        kc.Speed2 = f.KonveerSpeed2;
        konveer.SetActive(false);

        // after the fixed children: belt, hand-over point, pallet board
        var belt = go.CreateChild("Conveyor");
        belt.Transform.LocalPosition = f.BeltAt;
        AddMesh(belt, PrimitiveMesh.Cube, Belt, f.BeltSize);
        belt.AddComponent<BoxCollider>().Size = f.BeltSize;
        var handOver = go.CreateChild("HandOver");
        handOver.Transform.LocalPosition = f.HandOverAt;
        var board = go.CreateChild("PalletBoard");
        board.Transform.LocalPosition = f.BoardAt;
        AddMesh(board, PrimitiveMesh.Cube, Pallet, f.BoardSize);
        kc.Pos_1 = handOver.Transform;

        var fc = go.AddComponent<FactoryController>();
        fc.outputCapacity = outputCapacity;
        fc.BagBrick = BagFlyingBrick;
        kc.FC = fc;
        spawner.FC = fc;
        return fc;
    }

    /// <summary>One press a pass, its speed the "Speed" float; the event at the low point drops the brick on the belt.</summary>
    AnimatorController MachineAnimations()
    {
        var f = F.Factory;
        var high = new Vector3(0, f.PressHigh, 0);
        var press = new AnimationClip("FactoryPress", f.PressSeconds, loop: true)
            .AddPositionCurve("Press", (0f, high), (f.PressDropAt, new Vector3(0, f.PressLow, 0)), (f.PressSeconds, high))
            .AddEvent(f.PressDropAt, nameof(FactorySpawner.Spawn));
        var c = new AnimatorController("Factory").AddFloat("Speed", 1f);
        c.DefaultState = c.AddState("Work", press).WithSpeedParameter("Speed");
        return c;
    }
}
