using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Desktop.Rendering;
using Brickfort.Game.Tests.EndToEnd;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Rendering;

/// <summary>
/// What the window hands to the card each frame, gathered from the real game scene without a card:
/// in the busiest play, turrets, artillery and workers at work, it must make no garbage.
/// </summary>
public class DrawSubmissionTests() : DataFolderRun("draw", seed: 11)
{
    /// <summary>A late wave with every gun bought and busy, three workers and full walls.</summary>
    static readonly (string Key, int Value)[] LateWave =
    [
        ("GameWaveLevel_", 20), ("Money", 5000), ("ArtBuy_0_Open", 1), ("ArtBuy_1_Open", 1),
        ("GunArtSpeedLvl_0_", 4), ("GunArtSpeedLvl_1_", 4),
        ("TurretStation_1_Lvl", 10), ("TurretStation_2_Lvl", 10), ("TurretStation_3_Lvl", 10), ("TurretStation_4_Lvl", 10),
        ("GunTurretSpeedLvl_1_", 4), ("GunTurretSpeedLvl_2_", 4), ("GunTurretSpeedLvl_3_", 4), ("GunTurretSpeedLvl_4_", 4),
        ("Palatka_0_Open", 1), ("Palatka_1_Open", 1), ("Palatka_2_Open", 1),
        ("Wall_Build_Count_0", 60), ("Wall_Build_Count_1", 60), ("Wall_Build_Count_2", 60), ("Wall_Build_Count_3", 60),
    ];

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Gathering_a_frames_shapes_allocates_nothing_while_the_waves_crowd_builds_up(bool lateWave, bool fullDetail)
    {
        var detail = fullDetail ? Detail.Full : Detail.Lean;
        // each round plays the same run again from its start, as the pools and lists that grow with the
        // crowd do so only once in a run; the fewest bytes of three rounds leave the runtime's own out
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++) fewest = Math.Min(fewest, OneRun(lateWave, detail));
        Assert.Equal(0, fewest);
    }

    long OneRun(bool lateWave, Detail detail)
    {
        var services = Services();
        if (lateWave) foreach (var (key, value) in LateWave) services.Settings.SetInt(key, value);
        var session = new GameSession(services, fixedStep: true);
        session.Start();
        var batcher = new MeshBatcher(detail);
        var still = new StaticSet(_ => 24);
        var collector = new SceneCollector(batcher, still, sunShadows: true);
        long bytes = 0;
        int most = 0;
        // the first seconds build the scene and its still scenery; from the wave's start on, while the
        // enemies come in and the guns fire, every byte counts
        const int Settle = 60 * 4, Play = 60 * 40;
        for (int f = 0; f < Play; f++)
        {
            session.Step();
            var scene = session.Scene!;
            var cam = scene.MainCamera!;
            var t = cam.Transform;
            var vp = CameraMath.View(t.Position, t.Rotation) * CameraMath.Perspective(cam.FieldOfView, 16f / 9, cam.NearClip, cam.FarClip);
            var view = Frustum.FromViewProjection(vp);
            long before = GC.GetAllocatedBytesForCurrentThread();
            collector.Collect(scene, view, Frustum.Everything, shadows: true, t.Right, t.Up, t.Forward);
            if (f >= Settle) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, batcher.InstanceCount);
        }
        Assert.True(most > (lateWave ? 500 : 150), $"only {most} shapes in the busiest frame");
        return bytes;
    }
}
