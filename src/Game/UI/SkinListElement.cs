using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>One skin's tile in the shop: its owned, locked and selected looks, and the operations a tile's controls may call.</summary>
public sealed class SkinListElement : Component
{
    public int skinId;

    /// <summary>Owned look.</summary>
    public Node active = null!;

    /// <summary>Locked look.</summary>
    public Node inActive = null!;

    /// <summary>Selected (or highlighted) look.</summary>
    public Node selected = null!;

    public SkinPopupElementType skinPopupElementType;

    /// <summary>Flash played when the tile unlocks; may be absent.</summary>
    public Image? fading;

    public bool IsUnlockedMe() => GameBase.GetOwnedSkin(skinId) == 1;

    public bool IsSelectingMe() => GameBase.SelectingSkin == skinId;

    /// <summary>Shows the owned or locked look, and the selected frame on the selected skin.</summary>
    public void UpdateContent()
    {
        fading?.Node.SetActive(false);
        bool owned = IsUnlockedMe();
        active.SetActive(owned);
        inActive.SetActive(!owned);
        selected.SetActive(owned && IsSelectingMe());
    }

    public void OnClickMe()
    {
        if (IsUnlockedMe()) OnSelectMe();
    }

    /// <summary>Selects this skin and reloads the level with it.</summary>
    public void OnSelectMe()
    {
        GameBase.SaveTogether(() => GameBase.SelectingSkin = skinId);
        GameManager.Instance.PrepareGame();
        GameManager.Instance.uiManager.popupShop.UpdateContent();
    }

    /// <summary>Grants this skin (a reward, not a purchase), selects it and flashes the tile.</summary>
    public void OnUnlockMe()
    {
        Runtime.Log.Info("UNLOCK " + skinId);
        // The grant and its selection are one commit.
        GameBase.SaveTogether(() =>
        {
            if (skinPopupElementType == SkinPopupElementType.SKIN) GameBase.SetOwnedSkin(skinId, true);
            OnSelectMe();
        });
        if (fading == null) return;
        var flash = fading;
        flash.Node.SetActive(true);
        var start = flash.color;
        TweenRunner.Of(Runtime).To(() => flash.color.A, a => flash.color = flash.color with { A = a }, 0f, 2f);
        TweenRunner.Of(Runtime).Delay(1f, () =>
        {
            flash.Node.SetActive(false);
            flash.color = start;
            GameManager.Instance.PrepareGame();
        });
    }

    /// <summary>Only the frame shows, exactly when <paramref name="isHighlight"/>.</summary>
    public void OnHighlightMe(bool isHighlight)
    {
        active.SetActive(false);
        inActive.SetActive(false);
        selected.SetActive(isHighlight);
    }
}
