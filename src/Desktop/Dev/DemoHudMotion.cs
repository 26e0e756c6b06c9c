using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Desktop.Dev;

/// <summary>Keeps the demo's timer and bar moving, so filled images are seen at every amount.</summary>
public sealed class DemoHudMotion : Component
{
    Image? _radial, _bar;

    public void Bind(Image radial, Image bar)
    {
        _radial = radial;
        _bar = bar;
    }

    protected override void Update()
    {
        float t = Runtime.Clock.Time;
        if (_radial != null) _radial.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.8f);
        if (_bar != null) _bar.fillAmount = 0.5f + 0.45f * MathF.Cos(t * 0.6f);
    }
}
