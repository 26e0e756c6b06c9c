namespace Corvalune.Engine.Platform;

/// <summary>Network-wide request settings applied before start-up; test devices always get test ads.</summary>
public sealed class AdRequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
