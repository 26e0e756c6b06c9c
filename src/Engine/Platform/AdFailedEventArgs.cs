namespace Corvalune.Engine.Platform;

/// <summary>Why an ad could not load (no fill, no network, ...).</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
