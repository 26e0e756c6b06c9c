using System.Globalization;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The desktop's rewarded video: while the simulated network shows one, a full-screen panel counts
/// down to the reward and offers a close control. Closing early is backing out, with no reward.
/// </summary>
public sealed class VideoOverlay : Component
{
    /// <summary>The full-screen panel; on only while a video is shown.</summary>
    public Node panel = null!;

    public Text countdownText = null!;

    public Text closeLabel = null!;

    SimulatedAdNetwork? Network => Runtime.Services.TryGet<IAdNetwork>() as SimulatedAdNetwork;

    protected override void LateUpdate()
    {
        var network = Network;
        bool showing = network is { IsShowing: true };
        if (panel.ActiveSelf != showing) panel.SetActive(showing);
        if (!showing) return;
        countdownText.text = network!.CanClose
            ? "Reward earned!"
            : string.Format(CultureInfo.InvariantCulture, "Reward in {0}…", network.SecondsLeft);
        closeLabel.text = network.CanClose ? "Close" : "Skip video";
    }

    /// <summary>Bound to the close control and Esc.</summary>
    public void OnClickClose() => Network?.Close();
}
