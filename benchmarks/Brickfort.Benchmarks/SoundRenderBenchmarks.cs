using BenchmarkDotNet.Attributes;
using Brickfort.Game;
using Brickfort.Platform;

namespace Brickfort.Benchmarks;

/// <summary>
/// What the window pays at start for its sound: every effect of Content/Audio/sounds.json and both
/// layers of the music loop rendered into samples, one by one and as the program does it (the effects
/// beside the music, on the thread pool). The budget is 200 ms for all of it.
/// </summary>
[MemoryDiagnoser]
public class SoundRenderBenchmarks
{
    AudioContent _content = null!;

    [GlobalSetup]
    public void Setup() => _content = AudioContent.Load(new DataAssets());

    [Benchmark]
    public short[][] Effects() => _content.RenderSounds();

    [Benchmark]
    public (short[], short[]) Music() => _content.Music.Render();

    [Benchmark(Baseline = true)]
    public int All()
    {
        short[][] sounds = [];
        short[] calm = [];
        Parallel.Invoke(() => sounds = _content.RenderSounds(), () => (calm, _) = _content.Music.Render());
        return sounds.Length + calm.Length;
    }
}
