using Corvalune.Engine.Input;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>F2 opens and closes the developer panel, in development builds only.</summary>
public sealed class DevPanelKey : Component
{
    public Node debugPanel = null!;

    public Key key = Key.F2;

    protected override void Update()
    {
        if (Runtime.IsDevelopmentBuild && Runtime.Input.GetKeyDown(key)) debugPanel.SetActive(!debugPanel.ActiveSelf);
    }
}
