using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace brevik.Corvalune.UI;

/// <summary>
/// The HUD of a level in play: the level number, the goals of the five levels around the current one,
/// and home, restart and video-skip buttons that act only while the level is being played (and look
/// disabled while they do not). When the player has dug and then everything has come to rest for a
/// few seconds without a result, Restart pulses gently to suggest another try.
/// </summary>
public sealed class PopupInGame : PopupBase
{
    public const int FrameSize = 5;

    public Text titleText = null!;

    public CustomButton videoBtn = null!;

    /// <summary>Entry k is the icon of goal type k.</summary>
    public List<LevelTarget> targets = new();

    /// <summary>Five slots left to right; each holds the current mark, the goal icon and the passed mark.</summary>
    public Node targetGroup = null!;

    public CustomButton btnHome = null!;

    public CustomButton btnRestart = null!;

    /// <summary>Seconds of rest after a dig before Restart starts to pulse.</summary>
    public float quietSeconds = 4f;

    /// <summary>Liquid slower than this (units per second) counts as settled.</summary>
    public const float SettledSpeed = 0.15f;

    const float PulseAmount = 0.08f;

    const float PulsePeriod = 1.4f;

    float _quietFor;
    bool _dug;
    bool? _shownPlaying;

    /// <summary>Restart's own scale while it pulses.</summary>
    System.Numerics.Vector3? _restartScale;

    /// <summary>Restart is drawing the player's eye.</summary>
    public bool IsRestartPulsing => _dug && _quietFor >= quietSeconds;

    static GameManager Game => GameManager.Instance;

    static bool Playing => Game.currentGameState == GameState.PLAYING;

    protected override void OnShowing()
    {
        titleText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", Game.ShownLevel);
        // Skipping moves the counter, which a replay never does.
        videoBtn.Node.SetActive(!Game.IsReplaying);
        if (GameManager.Instance != null) Game.updateVideoBtns += UpdateVideoBtn;
        _quietFor = 0f;
        _dug = false;
        _shownPlaying = null;

        int cur = Math.Max(1, Game.levelManager.CurrentRealLevelId);
        int first = cur - (cur - 1) % FrameSize;
        Runtime.Log.Info("Target levels frame will be from " + (first - 1).ToString(CultureInfo.InvariantCulture));
        var levels = Game.gameConfig.levelList;
        for (int j = 0; j < FrameSize; j++)
        {
            int id = first + j;
            var slot = targetGroup.GetChild(j);
            var icon = slot.GetChild(1).GetComponent<Image>()!;
            // A level id the catalogue does not hold shows an empty slot.
            bool known = id - 1 < levels.Count && (int)levels[id - 1].type < targets.Count;
            icon.Enabled = known;
            if (known) icon.sprite = targets[(int)levels[id - 1].type].sprt;
            slot.GetChild(2).SetActive(id < cur);
            slot.GetChild(0).SetActive(id == cur);
        }
    }

    protected override void OnHiding()
    {
        if (GameManager.Instance != null) Game.updateVideoBtns -= UpdateVideoBtn;
        StopPulse();
    }

    protected override void Update()
    {
        bool playing = Playing;
        if (_shownPlaying != playing)
        {
            _shownPlaying = playing;
            btnHome.UpdateContent(playing, false);
            btnRestart.UpdateContent(playing, false);
        }
        TrackQuiet(playing);
        if (IsRestartPulsing)
        {
            if (_restartScale == null) _restartScale = btnRestart.Node.LocalScale;
            float pulse = PulseAmount * MathF.Pow(MathF.Sin(MathF.PI * _quietFor / PulsePeriod), 2f);
            btnRestart.Node.LocalScale = _restartScale.Value * (1f + pulse);
        }
        else
        {
            StopPulse();
        }
    }

    void StopPulse()
    {
        if (_restartScale is not { } scale) return;
        btnRestart.Node.LocalScale = scale;
        _restartScale = null;
    }

    void TrackQuiet(bool playing)
    {
        if (!playing)
        {
            _quietFor = 0f;
            return;
        }
        if (Runtime.Input.TouchCount > 0)
        {
            _dug = true;
            _quietFor = 0f;
            return;
        }
        if (LiquidMoving()) _quietFor = 0f;
        else _quietFor += Runtime.Clock.DeltaTime;
    }

    bool LiquidMoving()
    {
        if (Runtime.TryGetSystem<LiquidWorld>() is not { } liquid) return false;
        float limit = SettledSpeed * SettledSpeed;
        foreach (var p in liquid.LiveParticles)
            if (!p.Frozen && p.Velocity.LengthSquared() > limit) return true;
        return false;
    }

    /// <summary>Esc during play: the pause card.</summary>
    public void OnClickBtnPause() => Game.uiManager.popupPause.Pause();

    public void OnClickBtnHome()
    {
        if (!Playing) return;
        Game.EndReplay();
        Game.PrepareGame();
    }

    public void OnClickBtnRestart()
    {
        if (Playing) Fading.Instance.FadingIn();
    }

    public void OnClickBtnSkip()
    {
        if (Playing && !Game.IsReplaying) Game.admobManager.ShowVideoReward(Skip);
    }

    public void UpdateVideoBtn() => videoBtn.UpdateContent(Game.videoRewardIsLoaded, true);

    void Skip()
    {
        FirebaseManager.LogEventLevelSkipped(GameBase.CurrentLevel, Game.MapName);
        GameBase.CurrentLevel = Saturating.Add(GameBase.CurrentLevel, 1);
        OnClickBtnRestart();
    }
}
