using static Brickfort.Game.LevelMeshes;
using System.Numerics;
using Brickfort.Platform;
using Child = Brickfort.Game.StolbController.ChildIndex;

namespace Brickfort.Game;

/// <summary>A pillar: its purchase zone, the children its controller reads by index, and the foundation after them.</summary>
internal sealed partial class FortificationsKit
{
    /// <summary>The built model of a pillar, which walls watch to know the pillar stands.</summary>
    public static GameObject BuiltModel(StolbController pillar) => pillar.Transform.GetChild(Child.Build).GameObject;

    public StolbController CreatePillar(string name, Vector3 position, int cost, bool startBuy, GameController? gc)
    {
        var p = F.Pillars;
        var go = Scene.CreateObject(name, position);
        go.Layer = GameLayers.Zone;
        var zone = go.AddComponent<CapsuleCollider>();
        zone.IsTrigger = true;
        zone.Radius = p.ZoneRadius;
        zone.Height = p.ZoneHeight;
        zone.Center = p.ZoneCentre;

        // a tilted block floating over the pillar until it and its walls are done
        var marker = ChildAt(go, Child.Unfinished, "Unfinished");
        marker.Transform.LocalPosition = p.MarkerAt;
        marker.Transform.LocalEulerAngles = p.MarkerTilt;
        AddMesh(marker, PrimitiveMesh.Cube, Marker, p.MarkerSize);

        // the price and a coin beside it, over the purchase spot
        var price = ChildAt(go, Child.Cost, "Cost");
        price.Transform.LocalPosition = p.PriceAt;
        Label(price, cost.ToString(System.Globalization.CultureInfo.InvariantCulture), p.PriceFontSize);
        var coin = ChildAt(go, Child.Coin, "Coin");
        coin.Transform.LocalPosition = p.CoinAt;
        coin.Transform.LocalEulerAngles = CoinFaceUp;
        AddMesh(coin, PrimitiveMesh.Cylinder, Gold, p.CoinSize);

        var built = ChildAt(go, Child.Build, "Build");
        built.Layer = GameLayers.Wall;
        built.Transform.LocalPosition = p.BuiltAt;
        AddMesh(built, PrimitiveMesh.Cube, Stone, p.BuiltSize).CastsBlobShadow = true;
        built.AddComponent<BoxCollider>().Size = p.BuiltSize;
        var plinth = built.CreateChild("Plinth");
        plinth.Transform.LocalPosition = p.PlinthAt;
        AddMesh(plinth, PrimitiveMesh.Cube, Stone, p.PlinthSize);
        built.SetActive(false);

        var puff = ChildAt(go, Child.BuildEffect, "BuildEffect");
        puff.Transform.LocalPosition = p.PuffAt;
        Fx.BuildPuff.AddTo(puff, playOnAwake: false);

        // a cap stone that crowns a built pillar
        var cap = ChildAt(go, Child.Cap, "Cap");
        cap.Transform.LocalPosition = p.CapAt;
        AddMesh(cap, PrimitiveMesh.Cube, Stone, p.CapSize);
        var crown = cap.CreateChild("CapTop");
        crown.Transform.LocalPosition = p.CapTopAt;
        AddMesh(crown, PrimitiveMesh.Cube, Stone, p.CapTopSize);
        cap.SetActive(false);

        // turret models by level, filled by the pillar's upgrade station
        var turrets = ChildAt(go, Child.Turrets, "TurretModels");
        turrets.Transform.LocalPosition = p.TurretsAt;
        turrets.SetActive(false);

        // after the fixed children: the foundation always shows where a pillar goes
        var plate = go.CreateChild("Foundation");
        plate.Transform.LocalPosition = p.FoundationAt;
        AddMesh(plate, PrimitiveMesh.Plane, Stone, p.FoundationSize);

        var sc = go.AddComponent<StolbController>();
        sc.StartBuy = startBuy;
        sc.Cost = cost;
        sc.GC = gc;
        return sc;
    }
}
