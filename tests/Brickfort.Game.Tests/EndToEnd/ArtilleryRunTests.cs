/*
 * Plays one purchase across two starts of the program that share a temporary data folder. The
 * first start earns money by key presses, holds the character on a spot until it is paid for, then
 * checks the scene and the stored keys. The second start builds new services over the same folder,
 * so it can know of the purchase only through what was saved.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>The whole game from the boot scene, over a data folder: an artillery spot bought in one run is there in the next.</summary>
public class ArtilleryRunTests() : DataFolderRun("art", seed: 3)
{
    const float Frame = SceneDriver.Frame;
    /// <summary>
    /// Inactive objects are searched too, and Single throws unless exactly one spot bears the name.
    /// </summary>
    static ArtBuyController Spot(Scene scene, string name) =>
        scene.FindComponents<ArtBuyController>(includeInactive: true).Single(s => s.Name == name);

    [Fact]
    public void From_the_second_wave_the_character_buys_a_spot_with_developer_money_and_the_next_start_has_the_piece()
    {
        Directory.CreateDirectory(Dir);
        var services = Services();
        // Set before the boot so that the scene starts from it; the level counts from zero, so 1
        // is wave 2.
        services.Settings.SetInt("GameWaveLevel_", 1); // the second wave: the artillery spots are out
        var host = Boot(services);
        var scene = host.Current!;
        var spot = Spot(scene, "ArtBuy_0");
        var other = Spot(scene, "ArtBuy_1");
        Assert.True(spot.GameObject.ActiveInHierarchy);
        Assert.False(spot.OpenObject!.ActiveSelf);

        for (int i = 0; i < 3; i++)
        {
            // Releasing the key for a frame makes each pass a separate press: 100 at the start
            // plus 3 × 100 gives 400.
            services.Keyboard.Press(Key.Space);
            host.Step(Frame);
            services.Keyboard.EndFrame();
            services.Keyboard.Release(Key.Space);
            host.Step(Frame);
        }
        var gc = scene.FindComponent<GameController>()!;
        Assert.Equal(400, gc.GetMoney);

        // the character walks onto the spot and stands still
        scene.FindWithTag(Tags.Player)!.Transform.Position = spot.Transform.Position + new Vector3(0, 1.5f, 0);
        for (int i = 0; i < 5 * 60 && !spot.Bought; i++) host.Step(Frame);
        Assert.True(spot.Bought);
        Assert.Equal(280, gc.GetMoney); // 120 in forty steps of 3
        Assert.True(spot.OpenObject.ActiveSelf);
        var piece = spot.OpenObject.GetComponentInChildren<ArtFiringSC>()!;
        Assert.Equal(0, piece.ID);
        Assert.False(other.Bought);
        var settings = services.Settings;
        Assert.Equal(1, settings.GetInt("ArtBuy_0_Open"));
        Assert.Equal(0, settings.GetInt("ArtBuy_0_Cost"));
        // An unbought spot must leave no key, not merely a zero.
        Assert.False(settings.HasKey("ArtBuy_1_Open"));
        settings.Save();

        var again = Services();
        var second = Boot(again).Current!;
        var restored = Spot(second, "ArtBuy_0");
        for (int i = 0; i < 3; i++) second.Step(Frame);
        Assert.True(restored.Bought);
        Assert.False(restored.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(restored.CostText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(restored.OpenObject!.ActiveInHierarchy);
        Assert.False(Spot(second, "ArtBuy_1").Bought);
        // the restored piece fires: its first shot within 1.1 s
        var fire = restored.OpenObject.GetComponentInChildren<ArtFiringSC>()!;
        // Taken after the three steps above, so only a later shot changes it.
        int serial = fire.FirePS!.PlaySerial;
        for (int i = 0; i < 70 && fire.FirePS.PlaySerial == serial; i++) second.Step(Frame);
        Assert.NotEqual(serial, fire.FirePS.PlaySerial);
        // Still 280: restoring the spot does not charge for it again.
        Assert.Equal(280, second.FindComponent<GameController>()!.GetMoney);
    }
}
