using System.Numerics;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Platform;

namespace Corvalune.Hosting;

/// <summary>How to start the game: which profile file, which content, which seed and screen, which machine services.</summary>
public sealed class HostOptions
{
    /// <summary>The profile's SQLite file; created when absent.</summary>
    public required string ProfilePath { get; init; }

    public string ContentRoot { get; init; } = ContentLocator.Find();

    /// <summary>Seed of the game's random numbers; the same seed and inputs give the same play.</summary>
    public int Seed { get; init; } = 1;

    public Vector2 ScreenSize { get; init; } = new(1080, 1920);

    /// <summary>The log the game writes to; a console log when not given.</summary>
    public Log? Log { get; init; }

    public IAudioDevice? AudioDevice { get; init; }

    public IAdNetwork? AdNetwork { get; init; }

    public IAnalyticsService? Analytics { get; init; }

    /// <summary>Opens web links; a recording opener when not given, so a headless game never starts a browser.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Development builds offer the developer panel and overlays.</summary>
    public bool Development { get; init; }
}
