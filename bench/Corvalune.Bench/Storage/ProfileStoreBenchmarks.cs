using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Storage;

namespace Corvalune.Bench.Storage;

/// <summary>
/// Cost of one profile access as the game makes it: reads from memory, unflushed writes (with the
/// timed background commit amortised in), and flushed writes that wait for a durable commit.
/// </summary>
[MemoryDiagnoser]
public class ProfileStoreBenchmarks
{
    string _folder = "";
    SqliteKeyValueStore _store = null!;
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("corvalune-bench-").FullName;
        _store = new SqliteKeyValueStore(Path.Combine(_folder, "profile.db"), new Log());
        GameBase.Store = _store;
        // A profile of a player some way into the game.
        for (int i = 0; i < 200; i++) _store.SetInt($"COLLECTED_CASTLE_ITEM_{i / 10}_{i % 10}_", i % 6);
        GameBase.CurrentLevel = 57;
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int ReadStoredKey() => _store.GetInt(GameBase.CURRENT_LEVEL, 1);

    [Benchmark]
    public int ReadAbsentKey() => _store.GetInt("NEVER_WRITTEN", 0);

    [Benchmark]
    public int ReadIndexedThroughGameBase() => GameBase.GetCollectedCastleItem(2, 7);

    [Benchmark]
    public void WriteUnflushed() => GameBase.CurrentCollectedWater = ++_next;

    [Benchmark]
    public void WriteFlushed() => GameBase.TotalMoney = ++_next;
}
