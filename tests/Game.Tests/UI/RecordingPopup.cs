using brevik.Corvalune.UI;

namespace Corvalune.Game.Tests.UI;

/// <summary>A popup that notes each hook and whether its node was on at that moment.</summary>
sealed class RecordingPopup : PopupBase
{
    public List<string> Calls { get; } = new();

    protected override void OnShowing() => Note(nameof(OnShowing));

    protected override void OnShown() => Note(nameof(OnShown));

    protected override void OnHiding() => Note(nameof(OnHiding));

    protected override void OnHidden() => Note(nameof(OnHidden));

    void Note(string hook) => Calls.Add($"{hook}:{(Node.ActiveSelf ? "on" : "off")}");
}
