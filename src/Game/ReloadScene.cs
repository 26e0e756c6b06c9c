using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

/// <summary>A "NEXT" button on the development overlay that loads <see cref="targetSceneName"/> in place of the current scenes.</summary>
public sealed class ReloadScene : Component, IOnGui
{
    public string targetSceneName = "";

    public void OnGUI(IImmediateGui gui)
    {
        var style = new GuiStyle(gui.ButtonStyle) { fontSize = 35 };
        if (gui.Button(new UiRect(10, 50, 250, 90), "NEXT", style)) Runtime.Scenes.LoadAsync(targetSceneName, additive: false);
    }
}
