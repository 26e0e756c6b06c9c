using Corvalune.Engine.Scenes;
using Corvalune.Engine.Storage;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// A quiet line at the foot of the screen while the profile is not being saved (a failing save, or a
/// profile kept in memory), in the store's own plain words; it goes away once saving works again.
/// </summary>
public sealed class ProfileNotice : Component
{
    /// <summary>The strip behind the text; on only while there is something to say.</summary>
    public Node panel = null!;

    public Text message = null!;

    protected override void LateUpdate()
    {
        var problem = Runtime.Services.TryGet<IKeyValueStore>()?.SaveProblem;
        bool show = problem != null;
        if (panel.ActiveSelf != show) panel.SetActive(show);
        if (show && message.text != problem) message.text = problem!;
    }
}
