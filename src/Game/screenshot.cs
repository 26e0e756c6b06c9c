using System.Globalization;
using Corvalune.Engine.Input;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Scenes;

/// <summary>
/// Space saves a screenshot at twice the screen resolution, as "shot_" + the UTC time + a counter
/// (invariant text, so names sort and never depend on the machine's language). A name already
/// taken is skipped, never overwritten; the path written or the failure goes to the log.
/// </summary>
#pragma warning disable CS8981 // the component's authored name is all lower case
public sealed class screenshot : Component
#pragma warning restore CS8981
{
    public const int SuperSize = 2;

    /// <summary>Set to take one capture on the next frame, as the key does.</summary>
    public bool TakeAShot;

    int _counter;

    /// <summary>Captures asked for and not yet reported back.</summary>
    public int Pending { get; private set; }

    protected override void Update()
    {
        if (!Runtime.Input.GetKeyDown(Key.Space) && !TakeAShot) return;
        TakeAShot = false;
        Shoot();
    }

    void Shoot()
    {
        var capture = Runtime.Services.TryGet<IScreenCapture>();
        var log = Runtime.Log;
        if (capture == null)
        {
            log.Error("Screenshot failed: no screen capture is available");
            return;
        }
        var now = (Runtime.Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetUtcNow();
        string name;
        do name = string.Format(CultureInfo.InvariantCulture, "shot_{0:yyyyMMdd'-'HHmmss}_{1:000}.png", now.UtcDateTime, ++_counter);
        while (capture.Exists(name));
        Pending++;
        capture.Capture(name, SuperSize, result =>
        {
            Pending--;
            if (result.Succeeded) log.Info($"Screenshot saved to {result.Path}");
            else log.Error($"Screenshot {name} failed: {result.Error}");
        });
    }
}
