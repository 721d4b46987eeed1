/*
 * Wraps a GameRig so that upgrade tests can place the character at a station, set the money
 * exactly and reach windows, pillars and models. The constructor steps the scene, finds the
 * character by its tag and moves it to the start. Placement goes through Stand, which writes the
 * position and then runs a physics step.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Upgrades;

/// <summary>The game scene with the character moved by hand between the upgrade stations.</summary>
internal sealed class StationRig
{
    public readonly GameRig Rig;
    public readonly GameObject Character;

    /// <summary>
    /// Character must be set before Away, which moves it through Stand.
    /// </summary>
    public StationRig(Action<SettingsStore>? store = null, GameServices? services = null)
    {
        Rig = new GameRig(store, services: services);
        Rig.Step();
        Character = Rig.Scene.FindWithTag(Tags.Player)!;
        Away();
    }

    /// <summary>The level's station and window numbers.</summary>
    public static readonly UpgradesData Data = LevelData.Read<UpgradesData>(GameServices.CreateHeadless().Data, UpgradesData.File);

    public Scene Scene => Rig.Scene;
    public GameController GC => Rig.GC;
    public SettingsStore Settings => Rig.Services.Settings;
    public UIController UI => Scene.FindComponent<UIController>()!;
    public GameObject Window(string name) => Scene.Find(name)!;

    public Stolb_Upgrade_Controller Pillar(int i) => Scene.Find(UpgradesLevel.PillarStationName(i))!.GetComponent<Stolb_Upgrade_Controller>()!;
    public GameObject TurretModels(int pillar) => GC.StolbControllers[pillar].Transform.GetChild(Stolb_Upgrade_Controller.ModelContainerChild).GameObject;
    public FactoryUpgradeController Factory => Scene.FindComponent<FactoryUpgradeController>(includeInactive: true)!;

    /// <summary>
    /// Adds the difference to what is held: with 100 coins, SetMoney(40) adds -60.
    /// </summary>
    public void SetMoney(int money) => GC.AddMoney(money - GC.GetMoney);

    public void Run(double seconds) => Rig.Run(seconds);

    /// <summary>Puts the character where it stands to use pillar <paramref name="i"/>'s station, and lets a physics step notice.</summary>
    public void AtPillar(int i) => Stand(GC.StolbControllers[i].Transform.Position + new Vector3(0, 1.5f, -2.2f));

    public void AtArtStation(int id) => Stand(Scene.Find(UpgradesLevel.ArtStationName(id))!.Transform.Position + new Vector3(0, 1.5f, 0));

    /// <summary>
    /// The character is put there without walking; the physics step lets the zones notice it before
    /// the caller goes on.
    /// </summary>
    public void Stand(Vector3 at)
    {
        Character.Transform.Position = at;
        Rig.PhysicsStep();
    }

    /// <summary>Back at the start, in no zone.</summary>
    public void Away() => Stand(new Vector3(0, 1.5f, -12));

    public bool Steering
    {
        get => Rig.PC.isMovement;
        set => Rig.PC.isMovement = value;
    }

    /// <summary>
    /// Gives the index of the one active child, or -1 when none is active; a second active child
    /// fails the test. With only the third child active the result is 2.
    /// </summary>
    public static int ActiveModel(GameObject container)
    {
        int found = -1;
        for (int i = 0; i < container.Transform.ChildCount; i++)
        {
            if (!container.Transform.GetChild(i).GameObject.ActiveSelf) continue;
            Assert.True(found < 0, "two models shown");
            found = i;
        }
        return found;
    }

    public static float Fill(UIWindowLoading loading) => loading.fillAmount!.FillAmount;
}
