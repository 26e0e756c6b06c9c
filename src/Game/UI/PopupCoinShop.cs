/*
 * Subscribes to the game manager's video updates while showing, so the button follows whether a
 * video is loaded, and pays through a callback.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>Coins for a rewarded video.</summary>
public sealed class PopupCoinShop : PopupBase
{
    public const int VideoCoins = 500;

    public CustomButton videoBtn = null!;

    public Node body = null!;

    static GameManager Game => GameManager.Instance;

    protected override void OnShowing()
    {
        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
        FirebaseManager.LogEventOnClickOpenShop();
    }

    protected override void OnHiding()
    {
        // Pairs with the subscription in OnShowing; left out, each reopening would add another
        // UpdateVideoBtn call per update.
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    public void UpdateVideoBtn() => videoBtn.UpdateContent(Game.videoRewardIsLoaded, true);

    /// <summary>
    /// The click itself adds nothing: MoneyChange runs only when ShowVideoReward invokes this
    /// callback.
    /// </summary>
    public void OnClickButtonVideo() => Game.admobManager.ShowVideoReward(() => Game.MoneyChange(VideoCoins));
}
