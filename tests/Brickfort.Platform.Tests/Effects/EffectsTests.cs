/*
 * Checks how particle effects start, stop and fade, and which mesh renderers a scene lists, by
 * stepping a scene in equal slices of time. Each test builds its own Scene that rethrows
 * exceptions, so no state carries over from one test to the next.
 */
using Brickfort.Platform;

namespace Brickfort.Platform.Tests.EffectsTests;

public class EffectsTests
{
    /// <summary>
    /// A power of two, so adding it up frame by frame is exact in a float and the tests can count
    /// frames: 32 of them make 0.5 s.
    /// </summary>
    const float Dt = 1f / 64;

    static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Dt);
    }

    [Fact]
    public void A_burst_stops_playing_after_its_duration_and_fades_out_over_a_lifetime()
    {
        var scene = new Scene { RethrowExceptions = true };
        var ps = scene.CreateObject("death effect").AddComponent<ParticleEffect>();
        ps.Duration = 0.5f;
        ps.Lifetime = 0.25f;
        scene.Step(Dt); // plays on awake
        Assert.True(ps.IsPlaying);
        // With the step above this makes 32 steps, 32/64 = 0.5 s, the whole Duration; the 16 steps
        // below then add the 0.25 s Lifetime.
        Run(scene, 31);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Run(scene, 16);
        Assert.False(ps.IsAlive);
        Assert.Equal(0.5f, ps.EmissionEnd);
    }

    [Fact]
    public void Stop_and_clear_end_a_loop_at_once_and_activation_replays_on_awake()
    {
        var scene = new Scene { RethrowExceptions = true };
        var ps = scene.CreateObject("muzzle").AddComponent<ParticleEffect>();
        ps.Loop = true;
        ps.PlayOnAwake = false;
        Run(scene, 2);
        Assert.False(ps.IsPlaying);
        ps.Play();
        int serial = ps.PlaySerial;
        Run(scene, 200);
        Assert.True(ps.IsPlaying);
        ps.Play(); // already playing: goes on undisturbed
        Assert.Equal(serial, ps.PlaySerial);
        ps.Stop();
        Assert.True(ps.IsAlive); // what was born fades out
        ps.Clear();
        Assert.False(ps.IsAlive);

        ps.PlayOnAwake = true;
        // No step runs between here and the checks, so activation itself has to start the effect,
        // with no time elapsed yet.
        ps.GameObject.SetActive(false);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.ElapsedSincePlay);
    }

    [Fact]
    public void Live_renderers_are_listed_for_the_window_and_share_their_material()
    {
        var scene = new Scene { RethrowExceptions = true };
        var usual = new Material("usual", Color.FromRgb(200, 100, 50));
        var shot = new Material("shot", Color.White);
        var a = scene.CreateObject("a").AddComponent<MeshRenderer>();
        var b = scene.CreateObject("b").AddComponent<MeshRenderer>();
        var c = scene.CreateObject("c").AddComponent<MeshRenderer>();
        a.Material = b.Material = c.Material = usual;
        scene.Step(Dt);
        var list = scene.Renderables().MeshRenderers;
        Assert.Equal(3, list.Count);

        a.Enabled = false;
        c.GameObject.SetActive(false);
        // The list was fetched once, before these changes, so it has to follow them without
        // another call to Renderables.
        Assert.Equal(new[] { b }, list);
        a.Enabled = true;
        scene.DestroyImmediate(b.GameObject);
        Assert.Equal(new[] { a }, list);

        a.Material = shot;
        Assert.Equal(Color.White, a.Color);
        Assert.Equal(new Color(200 / 255f, 100 / 255f, 50 / 255f), c.Color);
    }
}
