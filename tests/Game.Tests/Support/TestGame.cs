/*
 * Starts a headless host on a profile in its own temporary folder and removes both on Dispose.
 */
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Support;

/// <summary>A headless game on a fresh profile in a temporary folder, removed afterwards.</summary>
public sealed class TestGame : IDisposable
{
    readonly string _folder;

    public TestGame(int seed = 1, bool development = false)
    {
        // The random name keeps tests that run side by side out of each other's profile.
        _folder = Path.Combine(Path.GetTempPath(), "corvalune-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        ProfilePath = Path.Combine(_folder, "profile.db");
        Host = HeadlessHost.Start(new HostOptions { ProfilePath = ProfilePath, Seed = seed, Development = development });
    }

    public HeadlessHost Host { get; }

    public string ProfilePath { get; }

    public void Dispose()
    {
        // The host goes first, because a profile it still holds open could block the deletion. A
        // folder that cannot be removed is left behind and does not fail the test.
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
