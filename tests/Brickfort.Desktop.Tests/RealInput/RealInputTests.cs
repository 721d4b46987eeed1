namespace Brickfort.Desktop.Tests.RealInput;

// Each class plays the real program on a virtual screen of its own, through the X server only:
// what it checks is what a player sees (the window's state) or finds afterwards (the saved
// progress, the exit code). The classes run side by side; the tests of one class one by one.

public sealed class WindowStartTests
{
    public static TheoryData<string> StartPaths => ["driver check", "quality override", "input script", "screenshot", "remembered fullscreen"];

    [RealInputTheory]
    [MemberData(nameof(StartPaths))]
    public void Every_start_path_shows_one_window_at_the_size_asked_for(string path)
    {
        using var x = XSession.Start();
        var options = new List<string> { "--size", "1000x640", "--seconds", "30" };
        var env = new Dictionary<string, string>();
        var expected = (1000, 640);
        switch (path)
        {
            case "remembered fullscreen":
                File.WriteAllText(Path.Combine(x.DataDir, "preferences.json"), """{"fullscreen": true, "windowWidth": 1000, "windowHeight": 640}""");
                options.RemoveRange(0, 2);
                expected = (XSession.ScreenWidth, XSession.ScreenHeight);
                break;
            case "quality override":
                env["BRICKFORT_QUALITY"] = "lean";
                break;
            case "input script":
                string script = Path.Combine(x.DataDir, "walk.txt");
                File.WriteAllText(script, "0 stick 0 1\n1 release\n");
                options.AddRange(["--input", script]);
                break;
            case "screenshot":
                options[3] = "6";
                options.AddRange(["--screenshot", Path.Combine(x.DataDir, "shot.png")]);
                break;
        }
        x.Launch(options, env);

        double seconds = x.WaitForViewableWindow();
        Assert.True(seconds < 10, $"the window took {seconds:0.0} s to show");
        // a remembered fullscreen is put on just after the window shows
        Assert.Equal(expected, x.WaitForSize(expected.Item1, expected.Item2));
        // the driver check's own small window is gone, not hidden somewhere
        Assert.Equal(1, x.WindowsWithTitle());

        x.Terminate();
        Assert.Equal(0, x.WaitForExit());
    }
}

public sealed class KeyboardTests
{
    [RealInputFact]
    public void Space_pressed_three_times_adds_300_coins_to_the_saved_progress()
    {
        using var x = XSession.Start();
        x.Launch(["--seconds", "60"]);
        x.WaitUntilPlaying();

        x.Keys("space", "space", "space");
        x.WaitForSaved(p => p.GetValueOrDefault("Money") >= 400);
        x.Terminate();

        Assert.True(x.WaitForExit() == 0, x.Output());
        Assert.Equal(100 + 300, x.SavedProgress().GetValueOrDefault("Money", 100));
    }

    [RealInputFact]
    public void Escape_pauses_so_keys_do_nothing_and_escape_again_resumes()
    {
        using var x = XSession.Start();
        x.Launch(["--seconds", "60"]);
        x.WaitUntilPlaying();

        x.Keys("Escape", "space", "space", "Escape", "space");
        x.WaitForSaved(p => p.GetValueOrDefault("Money") >= 200);
        Thread.Sleep(500);
        x.Terminate();

        Assert.True(x.WaitForExit() == 0, x.Output());
        // the two presses while paused are not taken, the one after resuming is
        Assert.Equal(100 + 100, x.SavedProgress().GetValueOrDefault("Money", 100));
    }
}

public sealed class MouseTests
{
    [RealInputFact]
    public void A_drag_on_the_joystick_walks_the_builder_onto_a_pad_that_takes_coins()
    {
        using var x = XSession.Start();
        x.Launch(["--seconds", "60"]);
        x.WaitUntilPlaying();

        // up and to the right: the builder walks north-east into the corner of the east pillar, whose pad sells it
        x.Drag(480, 400, 100, -40, holdSeconds: 3.0);
        x.WaitForSaved(p => p.GetValueOrDefault("Money", 100) < 100);
        x.Terminate();

        Assert.True(x.WaitForExit() == 0, x.Output());
        var saved = x.SavedProgress();
        Assert.True(saved.TryGetValue("Money", out int money) && money < 100,
            $"the pad took no coins: {string.Join(", ", saved.Select(kv => $"{kv.Key}={kv.Value}"))}");
    }
}

public sealed class WindowManagerTests
{
    [RealInputFact]
    public void F11_fills_the_screen_and_F11_again_gives_the_window_back()
    {
        using var x = XSession.Start();
        x.Launch(["--seconds", "60"]);
        x.WaitUntilPlaying();
        Assert.Equal((1280, 720), x.WindowSize());

        x.Keys("F11");
        Assert.Equal((XSession.ScreenWidth, XSession.ScreenHeight), x.WaitForSize(XSession.ScreenWidth, XSession.ScreenHeight));
        Assert.Equal("IsViewable", x.WindowInfo()["Map State"]);

        x.Keys("F11");
        Assert.Equal((1280, 720), x.WaitForSize(1280, 720));

        x.Terminate();
        Assert.Equal(0, x.WaitForExit());
    }

    [RealInputFact]
    public void The_window_managers_close_request_ends_the_run_with_exit_0_and_the_progress_written()
    {
        using var x = XSession.Start();
        x.Launch(["--seconds", "60"]);
        x.WaitUntilPlaying();
        x.Keys("space");
        x.WaitForSaved(p => p.GetValueOrDefault("Money") >= 200);

        // a press just before the close reaches the store only through the run's last write
        x.Keys("space");
        x.RequestClose();

        Assert.True(x.WaitForExit(10) == 0, x.Output());
        Assert.Equal(100 + 200, x.SavedProgress().GetValueOrDefault("Money", 100));
    }
}
