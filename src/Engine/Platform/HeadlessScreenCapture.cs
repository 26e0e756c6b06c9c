namespace Corvalune.Engine.Platform;

/// <summary>Without a window there is no picture: every capture fails at once, saying so.</summary>
public sealed class HeadlessScreenCapture : IScreenCapture
{
    public bool Exists(string fileName) => false;

    public void Capture(string fileName, int superSize, Action<ScreenCaptureResult> completed) =>
        completed(ScreenCaptureResult.Failed("there is no screen to capture in a run without a window"));
}
