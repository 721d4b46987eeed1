/*
 * Exercises small scene components one at a time: the money effect, the self-removal helper, the
 * health bar's hide step and the wave controller's first-frame writes. Tests build their own
 * headless rig, step it and read the objects afterwards, so no state passes between them.
 */
using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Waves;

public class SmallComponentTests
{
    [Fact]
    public void A_money_effect_rises_shrinks_and_removes_itself_when_its_clip_ends()
    {
        // The checks bracket the clip's length: the effect still exists after 0.9 s and is gone
        // after 1.1 s.
        var rig = WaveRig.Create();
        rig.Step();
        var fx = rig.Scene.Instantiate(rig.Ctx.MoneyParticle_10!, new Vector3(3, 2, -14), Quaternion.Identity);
        var lift = fx.Transform.Find("Lift")!;
        rig.Run(0.5);
        Assert.True(lift.LocalPosition.Y > 1f);
        rig.Run(0.4);
        Assert.True(lift.LocalScale.X < 1f);
        Assert.False(fx.IsDestroyed);
        rig.Run(0.2);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void Deactiver_removes_its_own_object_or_its_parent()
    {
        var rig = WaveRig.Create();
        var parent = rig.Scene.CreateObject("Parent");
        var child = parent.CreateChild("Child");
        var other = rig.Scene.CreateObject("Other");
        // DestroyVoid is called on the child but takes the parent away, while DestroySelf takes
        // the object that carries it. The step comes before the asserts so that removal may finish
        // within the frame.
        child.AddComponent<Deactiver>().DestroyVoid();
        other.AddComponent<Deactiver>().DestroySelf();
        rig.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void The_end_of_a_bars_hide_clip_hides_the_bar()
    {
        var rig = WaveRig.Create();
        var bar = rig.Scene.CreateObject("Bar");
        var anim = bar.AddComponent<Animator>();
        var c = new AnimatorController("Bar").AddBool("Disable");
        c.AddState("Shown");
        anim.Controller = c;
        var hp = bar.AddComponent<HP_Slider_Controller>();
        hp.MyAnim = anim;
        rig.Step();
        anim.SetBool("Disable", true);
        // The state has no clip to end, so the test itself makes the call that the clip's end
        // would make.
        hp.EndAnim();
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void WaweController_writes_its_count_and_the_player_bullet_damage_on_its_first_frame()
    {
        var bullet = GameObject.CreateTemplate("Bullet").AddComponent<BulletController>();
        // The component is added while the rig is being built, so the single step below runs its
        // first frame.
        var rig = WaveRig.Create(configure: ctx =>
        {
            var w = ctx.Scene.CreateObject("WaweController").AddComponent<WaweController>();
            w.GC = ctx.GameController;
            w.Max_Mobs = 42;
            w.Bullet = bullet;
            w.PlayerDamage = 2.5f;
        });
        rig.Step();
        Assert.Equal(2.5f, bullet.Damage);
        Assert.Equal(42, rig.GC.WaveSlider!.MaxValue);
    }
}
