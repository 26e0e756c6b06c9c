using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>
/// Base of every screen: a node switched on to show it and off to hide it, with hooks around both
/// and a callback that runs after every hide until a later show replaces it.
/// </summary>
public abstract class PopupBase : Component
{
    /// <summary>Runs after every hide; a show with a callback replaces it, nothing clears it.</summary>
    public Action? callbackWhenHide;

    /// <summary>Every popup starts hidden, so the first show is the first time anyone sees it.</summary>
    protected override void Awake() => Hide();

    public void Show(Action? callback)
    {
        if (callback != null) callbackWhenHide = callback;
        Node.Position = GameManager.Instance.uiManager.popupTargetPosition.Position;
        OnShowing();
        Node.SetActive(true);
        OnShown();
    }

    public void Hide()
    {
        OnHiding();
        Node.SetActive(false);
        OnHidden();
        callbackWhenHide?.Invoke();
    }

    protected virtual void OnShowing() { }

    protected virtual void OnShown() { }

    protected virtual void OnHiding() { }

    protected virtual void OnHidden() { }
}
