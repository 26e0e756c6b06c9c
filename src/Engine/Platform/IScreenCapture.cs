namespace Corvalune.Engine.Platform;

/// <summary>
/// Saves what is on screen as a PNG. Relative file names land in the capture's own folder; an
/// existing file is never overwritten. The capture happens once the frame is drawn, so the result
/// arrives later through <c>completed</c>: the full path written, or the reason it failed.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Whether a capture under this name would meet an existing file.</summary>
    bool Exists(string fileName);

    /// <param name="superSize">Scale of the saved picture relative to the screen (1 = screen pixels).</param>
    void Capture(string fileName, int superSize, Action<ScreenCaptureResult> completed);
}
