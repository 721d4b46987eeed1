using System.Globalization;
using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Platform;

namespace Brickfort.Game.Tests;

/// <summary>
/// The way in through the door: the builder walks through the gap at its full pace without being
/// pushed aside, and no pad lies on that way, so stopping just inside buys nothing.
/// </summary>
public class DoorWayTests
{
    [Theory]
    // down the middle, and near either door pillar
    [InlineData(0f, 0f)]
    [InlineData(-0.7f, 0f)]
    [InlineData(0.7f, 0f)]
    public void The_builder_comes_in_through_the_door_at_full_pace_and_buys_nothing_there(float startX, float drift)
    {
        // from the field in front of the door, facing it: walk in and stop just inside
        string script = $"""
            0.5 stick {drift.ToString(CultureInfo.InvariantCulture)} {(-MathF.Sqrt(1 - drift * drift)).ToString("0.000", CultureInfo.InvariantCulture)}
            1.45 release
            """;
        var services = GameServices.CreateHeadless(3);
        var session = new GameSession(services, InputScript.Parse(script, "door"), fixedStep: true);
        // money enough for any pad on the way
        services.Settings.SetInt("Money", 1000);
        session.Start();
        PlayerController? pc = null;
        while ((pc = session.Scene?.FindComponent<PlayerController>()) == null) session.Step();
        session.Step();
        var player = pc.Player!;
        player.Position = new Vector3(startX, player.Position.Y, 7f);
        player.Rotation = MathX.LookRotation(new Vector3(0, 0, -1));
        float pace = TestLevel.Data.Player.WalkStep / 0.02f; // metres a second

        Run(session, 0.7);
        var from = player.Position;
        Run(session, 1.2);
        float covered = from.Z - player.Position.Z;
        Assert.True(covered > 0.9f * 0.5f * pace, $"covered {covered:0.00} m in 0.5 s through the door");
        Run(session, 1.5);
        Assert.True(player.Position.Z < -2f, $"inside: z {player.Position.Z:0.00}");
        Assert.True(MathF.Abs(player.Position.X - startX) < 0.2f, $"pushed aside to x {player.Position.X:0.00}");
        // standing still there long enough for a pad to sell its turret
        Run(session, 6.0);
        for (int i = 0; i < 6; i++)
            Assert.False(services.Settings.HasKey($"TurretStation_{i}_Lvl"), $"turret {i} bought at the door");
    }

    static void Run(GameSession session, double until)
    {
        while (session.GameTime < until) session.Step();
    }
}
