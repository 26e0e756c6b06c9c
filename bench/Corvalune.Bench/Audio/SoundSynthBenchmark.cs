using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Audio;

namespace Corvalune.Bench.Audio;

/// <summary>
/// Building the game's sounds from content/sounds at start-up: the longest music loop alone, and
/// all fifteen files one after another, and all of them side by side.
/// </summary>
[MemoryDiagnoser]
public class SoundSynthBenchmark
{
    readonly SoundSynth _synth = new();
    string[] _files = [];

    [GlobalSetup]
    public void FindFiles()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Corvalune.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "content", "sounds");
        _files = Directory.GetFiles(folder, "*.json").Order().ToArray();
    }

    [Benchmark]
    public AudioClip InGameMusic() => _synth.Load(_files.Single(f => f.EndsWith("BG_SOUND_INGAME.json")));

    [Benchmark]
    public int AllSounds()
    {
        int frames = 0;
        foreach (var file in _files) frames += _synth.Load(file).FrameCount;
        return frames;
    }

    [Benchmark]
    public int AllSoundsSideBySide() => _synth.LoadAll(_files).Sum(c => c.FrameCount);
}
