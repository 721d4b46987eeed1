using System.Text.RegularExpressions;
using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// A replayed input script through the desktop's own session, from a stored game at its second wave:
/// the developer key adds money, the character walks onto pillar P1's station, stands still and gets
/// the turret, waits for the turret window and buys a damage level, then walks away. A second start
/// of the program on the same data folder finds everything bought, under the game's own keys.
/// </summary>
public class UpgradeRunTests : IDisposable
{
    const string Script = """
        0.2  key Space
        # west along the base, then north onto P1's station (x -11, 2.2 m south of the wall line)
        0.5  stick -1 0
        1.6  stick 0 1
        2.58 release
        # standing still buys the turret; the window is open 1.5 s later
        4.6  click TurretDamageButton
        5.0  stick 0 -1
        5.5  release
        """;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "brickfort-upgrades-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    GameServices Services() => GameServices.CreateForDataDir(_dir, seed: 3, log: new LogService(LogTargets.Memory));

    [Fact]
    public void A_turret_and_its_damage_level_bought_at_the_second_wave_are_there_after_a_restart_of_the_program()
    {
        var stored = Services();
        stored.Settings.SetInt("GameWaveLevel_", 1);
        stored.Settings.SetInt("Money", 50);
        stored.Settings.Save();

        var services = Services();
        var session = new GameSession(services, InputScript.Parse(Script, "upgrade-run"), fixedStep: true);
        session.Start();
        while (session.GameTime < 6.0) session.Step();
        var scene = session.Scene!;
        var gc = scene.FindComponent<GameController>()!;
        var station = scene.Find("TurretStation_1")!.GetComponent<Stolb_Upgrade_Controller>()!;
        var turretWindow = scene.Find(WindowsLevel.TurretWindowName)!;

        int turret = LevelData.Read<UpgradesData>(services.Data, UpgradesData.File).Stations.TurretCostBox[0];
        int damage = services.Data.Load<UPGGunProperty>("Upgrades/TurretDamage.json").Cost(1);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(1, services.Settings.GetInt("GunTurretDamageLvl_1_"));
        Assert.Equal(50 + 100 - turret - damage, gc.GetMoney);
        Assert.Contains(services.Log.Lines, l => l.Text == "Upgrade: GunTurretDamageLvl_1_");
        Assert.False(turretWindow.ActiveSelf); // walked away: closed
        session.Save();

        var again = Services();
        var second = new GameSession(again, fixedStep: true);
        second.Start();
        second.Step();
        second.Step();
        var scene2 = second.Scene!;
        Assert.Equal("WAVE 2", scene2.FindComponent<GameController>()!.WaveText!.Text);
        Assert.Equal(50 + 100 - turret - damage, scene2.FindComponent<GameController>()!.GetMoney);
        var station2 = scene2.Find("TurretStation_1")!.GetComponent<Stolb_Upgrade_Controller>()!;
        Assert.Equal(1, station2.Lvl);
        Assert.Equal(LevelData.Read<UpgradesData>(services.Data, UpgradesData.File).Stations.TurretCostBox[1], station2.Cost);
        var models = scene2.Find("Stolb_1")!.Transform.GetChild(Stolb_Upgrade_Controller.ModelContainerChild);
        Assert.True(models.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.False(station2.OBjObj!.ActiveSelf);

        // only the keys of saved progress, in their exact form
        var known = new Regex(@"^(Money|GameWaveLevel_|Wall_Build_Count_\d+|Wall_Postr\d+|TurretStation_1_Lvl|GunTurretDamageLvl_1_)$");
        foreach (var key in again.Settings.Keys()) Assert.Matches(known, key);
    }
}
