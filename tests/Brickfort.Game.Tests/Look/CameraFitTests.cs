using System.Numerics;
using Brickfort.Game;
using Brickfort.Game.Tests.Game;
using Brickfort.Platform;

namespace Brickfort.Game.Tests.Look;

/// <summary>What the camera shows at the start of a game, in windows of every shape.</summary>
public class CameraFitTests
{
    static GameRig StartIn(int width, int height)
    {
        // The size has to be set before the scene begins, so that the first camera placement
        // already uses it.
        var rig = new GameRig(beforeBegin: s => s.Canvas.ScreenSize = new Vector2(width, height));
        rig.Step(3);
        return rig;
    }

    // the camera, the screen, and the screen rows (from the foot) where the HUD's top and bottom bands begin
    static (Camera cam, Vector2 size, float topBand, float bottomBand) View(GameRig rig, int width, int height)
    {
        // Band heights are in canvas units and need the canvas scale to become pixels. With a
        // scale of 1.5 and a top band of 100 in a window 1080 high, the band begins at row 1080 -
        // 150 = 930.
        float scale = rig.Scene.Canvas.ScaleFactor;
        return (rig.Scene.MainCamera!, new Vector2(width, height),
            height - TestLevel.Data.Hud.TopBandHeight * scale, TestLevel.Data.Hud.BottomBandHeight * scale);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    [InlineData(1080, 1920)]
    public void The_wall_line_and_the_field_beyond_fit_and_the_wall_labels_stay_clear_of_the_hud_bands(int width, int height)
    {
        var rig = StartIn(width, height);
        var (cam, size, topBand, bottomBand) = View(rig, width, height);

        void OnScreen(string what, Vector3 p, float margin = 4f)
        {
            Assert.True(cam.WorldToScreen(p, size, out var s), what + " is behind the camera");
            Assert.True(s.X >= margin && s.X <= width - margin && s.Y >= margin && s.Y <= height - margin,
                $"{what} at {s} is off a {width}x{height} screen");
        }

        // the camera is near enough for the figures to read: a wide window holds the whole wall line and
        // the factory's pallet the first hint points at; a narrow one the pillars round the door, and the
        // rest comes into view as the character walks
        var pillars = LevelData.Load(new DataAssets()).Fortifications.Pillars.X;
        bool wide = width * 10 >= height * 16;
        for (int i = 0; i < pillars.Length; i++)
        {
            if (!wide && (i == 0 || i == pillars.Length - 1)) continue;
            OnScreen($"pillar foot at x {pillars[i]}", new Vector3(pillars[i], 0, 0));
            OnScreen($"pillar top at x {pillars[i]}", new Vector3(pillars[i], 4.5f, 0));
        }
        var factory = rig.Scene.FindComponent<FactoryController>()!.Transform;
        if (wide) OnScreen("factory pallet", factory.GetChild(1).Position, margin: 0f);
        // enemies are seen well before they reach the wall
        OnScreen("the ground 20 m beyond the wall", new Vector3(0, 1, 20));

        foreach (var wall in rig.GC.WC_Box)
        {
            var label = wall.BuildText!.Transform.Position;
            float half = wall.BuildText.FontSize * 0.6f;
            Assert.True(cam.WorldToScreen(label + new Vector3(0, half, 0), size, out var top));
            Assert.True(cam.WorldToScreen(label - new Vector3(0, half, 0), size, out var bottom));
            Assert.True(top.Y < topBand, $"{wall.GameObject.Name}'s counter reaches {height - top.Y:0} px from the top, into the HUD band of {height - topBand:0} px");
            Assert.True(bottom.Y > bottomBand, $"{wall.GameObject.Name}'s counter is in the bottom band");
            // a narrow window shows the outer walls' counters as the character walks to them
            if (wide || wall.Index is 1 or 2) Assert.True(top.X > 0 && top.X < width, $"{wall.GameObject.Name}'s counter is off the side");
        }
    }

    [Fact]
    public void Only_a_window_narrower_than_the_view_needs_moves_the_camera_back()
    {
        // A pull-back of 1 means that the camera keeps its distance.
        Assert.Equal(1f, StartIn(1280, 720).Scene.FindComponent<CameraFit>()!.PullBack);
        var tall = StartIn(720, 1280).Scene.FindComponent<CameraFit>()!;
        var look = LevelData.Read<LookData>(tall.Services.Data, LookData.File).Camera;
        Assert.InRange(tall.PullBack, 1.5f, look.MaxPullBack);
        // The tall window is fitted by distance alone; the field of view must stay as the data
        // gives it.
        Assert.Equal(look.FieldOfView, tall.Cam!.FieldOfView);
        // a minimised window (0 x 0) leaves the camera where it is
        Assert.Equal(1f, CameraFit.PullBackFor(float.NaN, 66f, 0.72f, 2.5f));
        // An aspect of 0.01 would need an enormous distance, so the result stops at the last
        // argument, the upper limit. The NaN above is what 0 / 0 gives as an aspect.
        Assert.Equal(2.5f, CameraFit.PullBackFor(0.01f, 66f, 0.72f, 2.5f));
    }

    [Fact]
    public void A_shake_dies_away_and_puts_the_camera_back_where_it_was()
    {
        var rig = StartIn(1280, 720);
        var fit = rig.Scene.FindComponent<CameraFit>()!;
        // The resting position is read after the start-up steps, once the fit has placed the
        // camera. It must come back exactly, so no shake offset may be left behind.
        var rest = fit.Transform.LocalPosition;
        fit.Shake(0.4f, 0.3f);
        rig.Step(2);
        Assert.True(fit.Shaking);
        Assert.NotEqual(rest, fit.Transform.LocalPosition);
        rig.Run(0.4);
        Assert.False(fit.Shaking);
        Assert.Equal(rest, fit.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void No_world_label_on_screen_at_the_start_reaches_into_a_hud_band(int width, int height)
    {
        var rig = StartIn(width, height);
        var (cam, size, topBand, bottomBand) = View(rig, width, height);
        int seen = 0;
        foreach (var text in rig.Scene.Renderables().WorldTexts)
        {
            // a label the bands keep hidden is not drawn
            if (text.Text.Length == 0 || text.Hidden) continue;
            var at = text.Transform.Position;
            if (!cam.WorldToScreen(at, size, out var centre) || centre.X < 0 || centre.X > width || centre.Y < 0 || centre.Y > height) continue;
            // the letters' top and foot, in the label's own plane
            var up = Vector3.Transform(Vector3.UnitY, text.Transform.Rotation) * text.FontSize * 0.6f * text.Transform.LossyScaleY();
            Assert.True(cam.WorldToScreen(at + up, size, out var top));
            Assert.True(cam.WorldToScreen(at - up, size, out var foot));
            Assert.True(top.Y < topBand, $"'{text.Text}' ({text.GameObject.Name}) reaches {height - top.Y:0} px from the top, into the HUD band of {height - topBand:0} px");
            Assert.True(foot.Y > bottomBand, $"'{text.Text}' ({text.GameObject.Name}) reaches into the bottom band");
            seen++;
        }
        Assert.True(seen >= 8, $"only {seen} labels on screen");
    }
}

static class LabelScale
{
    /// <summary>
    /// The second row of the matrix is where the local Y axis ends up in the world, since
    /// System.Numerics uses row vectors. Its length is the Y scale with all parents included and
    /// rotation dropped out: 0.5 under a parent of 2 gives 1.
    /// </summary>
    public static float LossyScaleY(this Transform t)
    {
        var m = t.LocalToWorld;
        return new Vector3(m.M21, m.M22, m.M23).Length();
    }
}
