/*
 * Runs the program with a real window on a virtual X display, and checks what it draws and how it
 * ends when the display is missing or lost. The screenshot test decodes the picture with Png and
 * counts its colours. The lost-display test starts its own X server and the game, waits with Until
 * and StoredMoney for coins on disk, then kills the server and checks the error line and the
 * stored money. ProgramProcess serves the tests that just wait for the end; the lost-display test
 * handles its processes itself, as it must act in between.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests.Window;

public sealed class WindowSmokeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("bf-smoke").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [XvfbFact]
    public void The_window_draws_a_lit_scene_with_its_canvas_not_a_flat_background()
    {
        string shot = Path.Combine(_dir, "shot.png");
        // -a lets xvfb-run choose a free display number; -s hands the server its screen size, the
        // same size the screenshot must have.
        var (exit, stdout, stderr) = ProgramProcess.Run("xvfb-run",
            ["-a", "-s", "-screen 0 1280x720x24", ProgramProcess.Dotnet, ProgramProcess.ProgramDll,
             "--seconds", "2", "--screenshot", shot, "--data-dir", _dir, "--seed", "7"]);

        Assert.True(exit == 0, $"exit {exit}\nstdout: {stdout}\nstderr: {stderr}");
        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // a silent drawing failure leaves the clear colour alone; a real frame has ground, shapes and labels
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < png.Width * png.Height; i++)
        {
            var (r, g, b) = png.Pixel(i);
            // The top four bits of each channel make the key, so near shades count as one colour:
            // (200, 100, 50) gives 12, 6, 3 and the key 0xC63.
            int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int total = png.Width * png.Height;
        double top = counts.Values.Max() / (double)total;
        int large = counts.Values.Count(n => n >= total / 100);
        Assert.True(top < 0.85, $"{top:P0} of the picture is one colour");
        Assert.True(large >= 3, $"only {large} colours cover 1 % of the picture or more");
        Assert.True(counts.Count >= 50, $"only {counts.Count} colours in the picture (no shading, edges or text?)");
    }

    [Fact]
    public void Without_a_display_the_program_says_what_to_install_and_exits_1()
    {
        // Both variables go, so the child finds no display even when the tests run on a desktop.
        var (exit, _, stderr) = ProgramProcess.Run(ProgramProcess.Dotnet,
            [ProgramProcess.ProgramDll, "--seconds", "1", "--data-dir", _dir],
            psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); });

        Assert.Equal(1, exit);
        Assert.Contains("no display", stderr);
        Assert.Contains("xvfb", stderr);
        Assert.DoesNotContain("   at ", stderr); // a message, not a stack trace
    }

    [XvfbFact]
    public void When_the_X_server_goes_away_the_progress_is_written_and_one_error_line_says_why()
    {
        // Without Xvfb on the path the test ends here and counts as passed.
        if (ProgramProcess.FindOnPath("Xvfb") == null) return;
        // a server of our own, so the test can end it under the window
        // the server picks a free display itself and prints its number once it takes clients
        using var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
        })!;
        // Drained and ignored, so the server cannot block on a full pipe.
        server.StandardError.ReadToEndAsync();
        Process? game = null;
        try
        {
            var first = server.StandardOutput.ReadLineAsync();
            Assert.True(first.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(first.Result, out _), "the X server never came up");
            int number = int.Parse(first.Result!);
            string script = Path.Combine(_dir, "coins.txt");
            // a coin press every tenth of a second: the store is always a little behind
            File.WriteAllLines(script, Enumerable.Range(0, 2000).Select(i => $"{1 + i * 0.1:0.0} key Space"));
            string data = Path.Combine(_dir, "data");
            var psi = new ProcessStartInfo(ProgramProcess.Dotnet)
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
                Environment = { ["DISPLAY"] = $":{number}" },
            };
            // The 300 seconds outlast the script's 200, so the run is not over by itself before
            // the server is killed.
            foreach (var a in new[] { ProgramProcess.ProgramDll, "--seconds", "300", "--input", script, "--data-dir", data }) psi.ArgumentList.Add(a);
            game = Process.Start(psi)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            string settings = Path.Combine(data, SettingsStore.FileName);
            Until(() => StoredMoney(settings) >= 500, "the game never stored its first coins: " + (game.HasExited ? stderr.Result : ""));

            server.Kill();
            Assert.True(game.WaitForExit(60_000), "the game did not end when its display went away");
            game.WaitForExit();

            Assert.Equal(1, game.ExitCode);
            string line = Assert.Single(stderr.Result.TrimEnd().Split('\n'));
            Assert.StartsWith($"error: the connection to the display \":{number}\" was lost (the X server went away); the progress was written to {settings}", line);
            // StoredMoney gives 0 for a file it cannot parse, so this also fails on a half-written
            // store.
            Assert.True(StoredMoney(settings) >= 500);
            Assert.Equal(0, StoredMoney(settings) % 100);
        }
        finally
        {
            // A failed assertion can leave either process running; game is still null if the
            // server never came up.
            if (game is { HasExited: false }) game.Kill(entireProcessTree: true);
            game?.Dispose();
            if (!server.HasExited) server.Kill();
        }
    }

    /// <summary>
    /// Reads while the game may be writing: a missing file, unfinished JSON or no Money yet count
    /// as 0, so polling goes on.
    /// </summary>
    static int StoredMoney(string settings)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(settings));
            return doc.RootElement.TryGetProperty("Money", out var m) ? m.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return 0; }
    }

    /// <summary>
    /// The condition is tried before the first sleep, then about every 50 ms for up to 90 seconds.
    /// </summary>
    static void Until(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), failure);
            Thread.Sleep(50);
        }
    }
}

/// <summary>Just enough PNG to read a screenshot back: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// Unfiltered rows from top to bottom, _channels bytes to a pixel, with no padding or filter
    /// bytes between them.
    /// </summary>
    byte[] _pixels = [];
    int _channels;

    /// <summary>
    /// The index counts row by row, y * Width + x. In RGBA pixel 10 starts at byte 40, and its
    /// alpha is left out.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int index)
    {
        int o = index * _channels;
        return (_pixels[o], _pixels[o + 1], _pixels[o + 2]);
    }

    public static Png Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = -1;
        // The IDAT chunks are pieces of one zlib stream and must be joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colourType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take four bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            pos += 12 + length;
        }
        // Type 2 is RGB and 6 is RGBA; the starting -1 ends here too if no IHDR came.
        int channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {colourType}") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();

        int stride = width * channels;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row has its filter number in front: 1 + 3840 bytes for 1280 RGB
            // pixels.
            int filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // Filters refer to finished bytes, so rows go top down and bytes left to right;
            // outside the picture the neighbours are 0.
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int x = 0; x < stride; x++)
            {
                int a = x >= channels ? dst[x - channels] : 0;
                int b = prev[x];
                int c = x >= channels ? prev[x - channels] : 0;
                int v = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // PNG sums wrap at 256: 250 + 10 becomes 4.
                dst[x] = (byte)(src[x] + v);
            }
        }
        return new Png { Width = width, Height = height, _pixels = pixels, _channels = channels };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18 and b wins, 2 away against 8 and 6.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
