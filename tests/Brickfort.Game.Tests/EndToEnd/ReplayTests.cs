using System.Numerics;
using Brickfort.Desktop;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.EndToEnd;

/// <summary>
/// The whole game, from the boot scene, driven by an input script on the fixed clock: the same seed
/// and script replay exactly, and another seed takes another course.
/// </summary>
public class ReplayTests
{
    // to the factory for bricks, over to wall W1 to lay them, back along the wall line, then idle in the base
    const string Script = """
        0.5  stick -0.7 -0.5
        6    release
        9    stick 0.3 0.95
        13   release
        16   stick 1 0
        22   stick -0.96 0.2
        30   release
        32   key Space
        40   stick -0.8 -0.6
        46   release
        50   stick 0.4 0.9
        55   release
        """;

    const int Frames = 90 * 60;
    const int Every = 30;

    /// <summary>One fingerprint every 30 frames over 90 s: every object's name, active flag and exact position, and every stored key.</summary>
    static List<ulong> Run(int seed)
    {
        var services = GameServices.CreateHeadless(seed);
        var session = new GameSession(services, InputScript.Parse(Script), fixedStep: true);
        session.Start();
        var prints = new List<ulong>(Frames / Every);
        for (int f = 1; f <= Frames; f++)
        {
            session.Step();
            if (f % Every == 0) prints.Add(Fingerprint(session.Scene!, services.Settings));
        }
        return prints;
    }

    static ulong Fingerprint(Scene scene, SettingsStore store)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; }
        void MixText(string s) { foreach (char c in s) Mix(c); Mix(0xFF); }
        void MixFloat(float v) => Mix(BitConverter.SingleToUInt32Bits(v));

        MixText(scene.Name);
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed) continue;
            MixText(go.Name);
            Mix(go.ActiveSelf ? 1UL : 0UL);
            Vector3 p = go.Transform.Position;
            MixFloat(p.X); MixFloat(p.Y); MixFloat(p.Z);
        }
        foreach (var key in store.Keys())
        {
            MixText(key);
            Mix((ulong)store.GetInt(key));
        }
        return h;
    }

    [Fact]
    public void The_same_seed_and_script_replay_the_same_game_and_another_seed_does_not()
    {
        var first = Run(seed: 11);
        var second = Run(seed: 11);
        Assert.Equal(Frames / Every, first.Count);
        // the game moves on between snapshots: the fingerprints would all agree in a scene standing still
        Assert.True(first.Distinct().Count() > first.Count * 9 / 10, "the scene hardly changes; the replay proves nothing");
        int diverged = first.Zip(second).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(diverged == first.Count, $"the replay left the first run at snapshot {diverged} (frame {(diverged + 1) * Every})");

        var other = Run(seed: 12);
        Assert.NotEqual(first, other);
    }
}
