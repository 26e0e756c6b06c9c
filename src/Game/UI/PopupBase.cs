using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.UI;

/// <summary>
/// Base of every screen: a node switched on to show it and off to hide it, with hooks around both
/// and a callback that runs after every hide until a later show replaces it. A popup whose panel is
/// a child named <see cref="BodyName"/> gets the shared entrance: the panel grows in from 0.9.
/// </summary>
public abstract class PopupBase : Component
{
    public const string BodyName = "body";

    public const float BodyEntranceFrom = 0.9f;

    public const float BodyEntranceSeconds = 0.25f;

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
        PlayBodyEntrance();
    }

    public void Hide()
    {
        OnHiding();
        Node.SetActive(false);
        OnHidden();
        callbackWhenHide?.Invoke();
    }

    /// <summary>Unscaled, so a popup opened over a paused level still grows in.</summary>
    void PlayBodyEntrance()
    {
        if (Node.Find(BodyName) is not { } body) return;
        body.LocalScale = new System.Numerics.Vector3(BodyEntranceFrom);
        body.TweenScale(1f, BodyEntranceSeconds).SetEase(Ease.OutBack).SetUpdate(unscaledTime: true);
    }

    protected virtual void OnShowing() { }

    protected virtual void OnShown() { }

    protected virtual void OnHiding() { }

    protected virtual void OnHidden() { }
}
