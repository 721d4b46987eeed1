using System.Text.RegularExpressions;
using Brickfort.Desktop;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// A replayed input script through the desktop's own session, from a stored game at its second wave
/// (the artillery spots are out): the developer key adds money, the character stands on the west
/// artillery spot until it is paid, walks onto pillar P1's station, stands still and gets the turret,
/// waits for the turret window and buys a damage level, then walks away. A second start of the
/// program on the same data folder finds everything bought, under the game's own keys.
/// </summary>
public class UpgradeRunTests() : DataFolderRun("upgrades", seed: 3)
{
    const string Script = """
        0.2  key Space
        0.3  key Space
        # west along the base, then north onto the west artillery spot (-10, -8); it takes 3 coins a step
        0.5  stick -1 0
        1.5  stick 0 1
        1.9  release
        # north, then west onto P1's station (x -11, 2.2 m south of the wall line)
        5.0  stick 0 1
        5.58 stick -1 0
        5.68 release
        # standing still buys the turret; the window is open 1.5 s later
        7.8  click TurretDamageButton
        8.2  stick 0 -1
        8.7  release
        """;

    [Fact]
    public void A_turret_and_its_damage_level_bought_at_the_second_wave_are_there_after_a_restart_of_the_program()
    {
        var stored = Services();
        stored.Settings.SetInt("GameWaveLevel_", 1);
        stored.Settings.SetInt("Money", 100);
        stored.Settings.Save();

        var services = Services();
        var session = new GameSession(services, InputScript.Parse(Script, "upgrade-run"), fixedStep: true);
        session.Start();
        while (session.GameTime < 9.3) session.Step();
        var scene = session.Scene!;
        var gc = scene.FindComponent<GameController>()!;
        var station = scene.Find("TurretStation_1")!.GetComponent<Stolb_Upgrade_Controller>()!;
        var turretWindow = scene.Find(WindowsLevel.TurretWindowName)!;

        int turret = LevelData.Read<UpgradesData>(services.Data, UpgradesData.File).Stations.TurretCostBox[0];
        int damage = services.Data.Load<UPGGunProperty>("Upgrades/TurretDamage.json").Cost(1);
        int art = LevelData.Read<WeaponsData>(services.Data, WeaponsData.File).Artillery.Spots[0].Price;
        int left = 100 + 200 - art - turret - damage;
        Assert.Equal(1, services.Settings.GetInt("ArtBuy_0_Open"));
        Assert.True(scene.Find("ArtStation_0")!.ActiveInHierarchy);
        Assert.Equal(1, station.Lvl);
        Assert.Equal(1, services.Settings.GetInt("GunTurretDamageLvl_1_"));
        Assert.Equal(left, gc.GetMoney);
        Assert.Contains(services.Log.Lines, l => l.Text == "Upgrade: GunTurretDamageLvl_1_");
        Assert.False(turretWindow.ActiveSelf); // walked away: closed
        session.Save();

        var again = Services();
        var second = StartAgain(again);
        var scene2 = second.Scene!;
        Assert.Equal("WAVE 2", scene2.FindComponent<GameController>()!.WaveText!.Text);
        Assert.Equal(left, scene2.FindComponent<GameController>()!.GetMoney);
        var station2 = scene2.Find("TurretStation_1")!.GetComponent<Stolb_Upgrade_Controller>()!;
        Assert.Equal(1, station2.Lvl);
        Assert.Equal(LevelData.Read<UpgradesData>(services.Data, UpgradesData.File).Stations.TurretCostBox[1], station2.Cost);
        var models = scene2.Find("Stolb_1")!.Transform.GetChild(Stolb_Upgrade_Controller.ModelContainerChild);
        Assert.True(models.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.False(station2.OBjObj!.ActiveSelf);
        Assert.True(scene2.Find("Art_0")!.ActiveInHierarchy);
        Assert.True(scene2.Find("ArtStation_0")!.ActiveInHierarchy);

        // only the keys of saved progress, in their exact form
        var known = new Regex(@"^(Money|GameWaveLevel_|Wall_Build_Count_\d+|Wall_Postr\d+|ArtBuy_0_Open|ArtBuy_0_Cost|TurretStation_1_Lvl|GunTurretDamageLvl_1_)$");
        foreach (var key in again.Settings.Keys()) Assert.Matches(known, key);
    }
}
