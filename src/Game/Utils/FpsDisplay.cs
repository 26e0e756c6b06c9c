using System.Globalization;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.Utils;

/// <summary>
/// The smoothed frame time and frame rate in the top-left corner of the development overlay. The
/// average starts from the first real frame time, not from 0, so the first frames do not read
/// as a near-zero frame time and an endless frame rate.
/// </summary>
public sealed class FpsDisplay : Component, IOnGui
{
    const float Weight = 0.1f;

    public bool force60Fps;

    public Color textColor = Color.White;

    public string label = "";

    public float count;

    public GuiStyle style = new();

    /// <summary>Smoothed frame time in seconds; 0 until the first frame time is known.</summary>
    public float deltaTime;

    protected override void Update()
    {
        float frame = Runtime.Clock.UnscaledDeltaTime;
        if (frame <= 0f) return; // the first frame of a run has no frame time yet
        deltaTime = deltaTime <= 0f ? frame : deltaTime + (frame - deltaTime) * Weight;
    }

    /// <summary>The overlay text, e.g. "20.0 ms (50 fps)".</summary>
    public string Text => deltaTime <= 0f
        ? "-- ms (-- fps)"
        : string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    public void OnGUI(IImmediateGui gui)
    {
        int w = (int)gui.ScreenSize.X, h = (int)gui.ScreenSize.Y;
        var rect = new UiRect(0, 0, w, h * 2 / 100);
        style.alignment = TextAnchor.UpperLeft;
        style.textColor = textColor;
        style.fontSize = 30;
        gui.Label(rect, Text, style);
    }
}
