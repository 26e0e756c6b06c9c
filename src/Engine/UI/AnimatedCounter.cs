using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// An integer label that counts to its new value over a short time (coin totals, rewards). The
/// <see cref="Text"/> on the same node shows the number through <see cref="format"/>.
/// </summary>
public sealed class AnimatedCounter : Component
{
    public const float DefaultDuration = 0.5f;

    int _from, _target, _shown;
    float _elapsed, _duration;
    bool _counting;
    bool _written;

    /// <summary>Composite format with the number as {0}.</summary>
    public string format = "{0}";

    /// <summary>The value the label shows once counting ends.</summary>
    public int Value => _target;

    /// <summary>The number on the label right now.</summary>
    public int DisplayedValue => _shown;

    public bool IsCounting => _counting;

    /// <summary>Shows <paramref name="value"/> at once, stopping any count in progress.</summary>
    public void SetValue(int value)
    {
        _counting = false;
        _target = value;
        Show(value);
    }

    /// <summary>Counts from the number shown now to <see cref="Value"/> + <paramref name="amount"/>.</summary>
    public void CountUpBy(int amount, float duration = DefaultDuration) => CountTo(_target + amount, duration);

    public void CountDownBy(int amount, float duration = DefaultDuration) => CountTo(_target - amount, duration);

    void CountTo(int target, float duration)
    {
        _target = target;
        _from = _shown;
        _elapsed = 0f;
        _duration = duration;
        _counting = true;
        if (!(duration > 0f)) SetValue(target);
    }

    protected internal override void Update()
    {
        if (!_counting) return;
        _elapsed += Runtime.Clock.DeltaTime;
        if (_elapsed >= _duration)
        {
            SetValue(_target);
            return;
        }
        float t = _elapsed / _duration;
        Show((int)MathF.Round(_from + (_target - (float)_from) * t));
    }

    void Show(int value)
    {
        if (value == _shown && _written) return;
        _shown = value;
        _written = true;
        if (Node.GetComponent<Text>() is { } label) label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value);
    }
}
