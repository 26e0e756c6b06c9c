namespace Corvalune.Engine.Platform;

/// <summary>The outcome of a screen capture: <see cref="Path"/> when a file was written, else <see cref="Error"/>.</summary>
public readonly record struct ScreenCaptureResult(string? Path, string? Error)
{
    public bool Succeeded => Path != null;

    public static ScreenCaptureResult Written(string path) => new(path, null);

    public static ScreenCaptureResult Failed(string error) => new(null, error);
}
