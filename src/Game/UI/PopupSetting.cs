using brevik.Corvalune.Core;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.UI;

/// <summary>
/// Music, effects, vibration and the colour-blind look, each a switch that acts at once and is kept
/// in the profile; and the rate button, which opens the game's page in the browser.
/// </summary>
public sealed class PopupSetting : PopupBase
{
    /// <summary>Each switch node shows its "on" mark as child 0 and its "off" mark as child 1.</summary>
    public Node btnBgSound = null!;

    public Node btnFxSound = null!;

    public Node btnVibration = null!;

    public Node btnColorBlind = null!;

    /// <summary>The game's page; a setting in content, opened through the platform's URL opener.</summary>
    public string rateUrl = "";

    public Node body = null!;

    static SoundManager Sound => GameManager.Instance.soundManager;

    /// <summary>The stored look reaches the liquid drawing before the first level is seen.</summary>
    protected override void Awake()
    {
        base.Awake();
        ApplyColorBlind();
    }

    protected override void OnShowing() => UpdateContent();

    public void UpdateContent()
    {
        Mark(btnBgSound, GameBase.BgSoundSetting);
        Mark(btnFxSound, GameBase.FxSoundSetting);
        Mark(btnVibration, GameBase.VibrationSetting);
        Mark(btnColorBlind, GameBase.ColorBlindSetting);
    }

    public void ChangeBgSound()
    {
        GameBase.BgSoundSetting = !GameBase.BgSoundSetting;
        UpdateContent();
        if (GameBase.BgSoundSetting) Sound.musicSource.Play();
        else Sound.musicSource.Stop();
    }

    public void ChangeFxSound()
    {
        GameBase.FxSoundSetting = !GameBase.FxSoundSetting;
        UpdateContent();
        if (!GameBase.FxSoundSetting) Sound.StopSoundFx();
    }

    public void ChangeVibration()
    {
        GameBase.VibrationSetting = !GameBase.VibrationSetting;
        UpdateContent();
    }

    public void ChangeColorBlind()
    {
        GameBase.ColorBlindSetting = !GameBase.ColorBlindSetting;
        UpdateContent();
        ApplyColorBlind();
    }

    public void OnClickBtnRate()
    {
        try
        {
            Runtime.Services.Get<IUrlOpener>().Open(rateUrl);
        }
        catch (Exception ex)
        {
            Runtime.Log.Error("ERROR while rating this game: " + ex.Message);
        }
    }

    void ApplyColorBlind()
    {
        var patterns = Runtime.Services.TryGet<LiquidPatterns>();
        if (patterns == null) Runtime.Services.Set(patterns = new LiquidPatterns());
        patterns.Enabled = GameBase.ColorBlindSetting;
    }

    static void Mark(Node toggle, bool on)
    {
        toggle.GetChild(0).SetActive(on);
        toggle.GetChild(1).SetActive(!on);
    }
}
