using System.Globalization;
using brevik.Corvalune.Core;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The treasure chest at the end of a chest level: it turns, opens and glows, offers a coin amount
/// plainly or five-fold after a video, and on closing pays it and hands back to whoever opened it.
/// Paying and the closing action happen once per showing, however often the screen is hidden.
/// </summary>
public sealed class PopupChest : PopupBase
{
    /// <summary>The chest panel's scale when it pops up and once it has settled.</summary>
    public const float BodyStartScale = 250f / 300f;

    public Node body = null!;

    /// <summary>The chest model's animator; its parent node is the turntable.</summary>
    public Animator anim = null!;

    /// <summary>The plain amount; its parent is the plain-claim group.</summary>
    public Text addingMoneyText = null!;

    /// <summary>The five-fold amount; its parent is the video group.</summary>
    public Text addingMoneyOnVideoBtnText = null!;

    public Node fxLight = null!;

    public Node fxGlow = null!;

    public CustomButton btnVideo = null!;

    public Action? actionWhenClosingPopup;

    public int addingMoneyValue;

    public Sequence? seq;

    bool _closed = true;

    static GameManager Game => GameManager.Instance;

    Node Turntable => anim.Node.Parent!;

    /// <summary>Shows the chest; <paramref name="callback"/> runs once when it closes, after the coins are paid.</summary>
    public new void Show(Action? callback)
    {
        actionWhenClosingPopup = callback;
        base.Show(null);
    }

    protected override void OnShowing()
    {
        _closed = false;
        fxGlow.SetActive(false);
        fxLight.SetActive(false);
        Turntable.LocalEulerAngles = new System.Numerics.Vector3(0f, -30f, 0f);
        body.LocalScale = new System.Numerics.Vector3(BodyStartScale);
        var config = Game.gameConfig;
        addingMoneyValue = DrawAmount(config.OpeningChestAmountMin, config.OpeningChestAmountMax, Runtime.Random);
        addingMoneyText.text = string.Format(CultureInfo.InvariantCulture, "{0}", addingMoneyValue);
        addingMoneyOnVideoBtnText.text = string.Format(CultureInfo.InvariantCulture, "{0}", addingMoneyValue * 5);
        addingMoneyText.Node.Parent!.SetActive(false);
        addingMoneyOnVideoBtnText.Node.Parent!.SetActive(false);
        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
    }

    protected override void OnShown()
    {
        Game.soundManager.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
        // The level's HUD gives way to the coin bar, as on the result screen that follows.
        if (Game.uiManager.popupInGame.Node.ActiveSelf) Game.uiManager.popupInGame.Hide();
        Game.uiManager.textTotalMoney.Node.Parent!.SetActive(true);
        anim.SetTrigger("closing");
        body.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        seq = TweenRunner.Of(Runtime).Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => Turntable.TweenLocalRotation(new System.Numerics.Vector3(0f, -385f, 0f), 0.5f))
            .AppendInterval(0.6f)
            .AppendCallback(() => anim.SetTrigger("opening"))
            .AppendInterval(0.25f)
            .AppendCallback(() =>
            {
                fxGlow.SetActive(true);
                Game.soundManager.PlayFxSound(SoundType.OPENING_CHEST);
            })
            .AppendInterval(0.25f)
            .AppendCallback(() => fxLight.SetActive(true))
            .AppendInterval(1f)
            .AppendCallback(() => addingMoneyOnVideoBtnText.Node.Parent!.SetActive(true))
            .AppendInterval(2f)
            .AppendCallback(() => addingMoneyText.Node.Parent!.SetActive(true));
    }

    protected override void OnHiding()
    {
        if (_closed) return;
        _closed = true;
        seq?.Kill();
        if (addingMoneyValue != 0) Game.MoneyChange(addingMoneyValue);
        var action = actionWhenClosingPopup;
        actionWhenClosingPopup = null;
        action?.Invoke();
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
    }

    public void OnClickBtnClose() => Hide();

    public void OnClickBtnContinue()
    {
        if (_closed) return;
        Hide();
        FirebaseManager.LogEventOnSkipReward();
    }

    public void OnClickBtnVideo()
    {
        if (_closed) return;
        Game.admobManager.ShowVideoReward(() =>
        {
            if (_closed) return;
            addingMoneyValue *= 5;
            Hide();
            FirebaseManager.LogEventOnClickx5Reward();
        });
    }

    public void UpdateVideoBtn() => btnVideo.UpdateContent(Game.videoRewardIsLoaded, true);

    /// <summary>A uniform draw from [lo, hi) of the two bounds in either order; equal bounds give that value.</summary>
    public static int DrawAmount(int min, int max, Random random)
    {
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        return lo == hi ? lo : random.Next(lo, hi);
    }
}
