using Brickfort.Desktop.Audio;

namespace Brickfort.Desktop.Tests.Audio;

/// <summary>A theory that runs only where a virtual display can be started.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (ProgramProcess.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so no display can be made for the window (apt-get install xvfb xauth)";
    }
}

public sealed class SoundDeviceTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-device").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // a window run on a machine without sound (an ALSA setup that names no card, whatever this machine
    // has) says so in one line and plays on; with --mute it never even tries
    [XvfbTheory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Without_a_sound_device_the_window_says_so_once_and_plays_on_silent(bool mute, int lines)
    {
        string alsa = Path.Combine(_dir, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        string[] args = ["-a", "-s", "-screen 0 1280x720x24", ProgramProcess.Dotnet, ProgramProcess.ProgramDll,
            "--seconds", "1", "--screenshot", Path.Combine(_dir, "shot.png"), "--data-dir", _dir];
        var (exit, stdout, stderr) = ProgramProcess.Run("xvfb-run", mute ? [.. args, "--mute"] : args,
            psi => psi.Environment["ALSA_CONFIG_PATH"] = alsa);

        Assert.True(exit == 0, $"exit {exit}\nstdout: {stdout}\nstderr: {stderr}");
        Assert.Equal(lines, stdout.Split('\n').Count(l => l == "info: " + RaylibAudio.NoDeviceMessage));
        Assert.DoesNotContain("ALSA", stderr + stdout);
    }
}
