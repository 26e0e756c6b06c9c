/*
 * Builds the pause popup from the shared UiMetaCard frame and three icon buttons bound to the
 * popup's methods. The root comes first because the popup component lives on it. The frame is made
 * without its round close button, so resuming is left to the Resume button and Esc, which call the
 * same method.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Scenes;

/// <summary>The pause card: resume, restart, home. Esc resumes.</summary>
public static class UiPauseBuilder
{
    public static PopupPause Build(Node canvas)
    {
        var root = UiMetaCard.Root(canvas, "PopupPause");
        var popup = root.AddComponent<PopupPause>();
        popup.body = UiMetaCard.Frame(root, "Paused", new Vector2(760f, 900f), popup.Resume, closeButton: false);
        var resume = UiMetaCard.IconButton(popup.body, "BtnResume", new Vector2(0f, 150f), new Vector2(560f, 170f), "button_green", "icon_play", "Resume", popup.Resume);
        resume.isDefault = true;
        UiMetaCard.IconButton(popup.body, "BtnRestart", new Vector2(0f, -50f), new Vector2(560f, 170f), "button_blue", "icon_restart", "Restart", popup.OnClickBtnRestart);
        UiMetaCard.IconButton(popup.body, "BtnHome", new Vector2(0f, -250f), new Vector2(560f, 170f), "button_blue", "icon_home", "Home", popup.OnClickBtnHome);
        return popup;
    }
}
