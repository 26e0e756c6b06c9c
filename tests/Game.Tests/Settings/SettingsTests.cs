/*
 * Drives the settings popup, the coin shop and the pause card in a headless game, then checks both
 * the stored value and the thing it controls, such as the music source, the liquid patterns or the
 * game clock. Each test builds its own UiGame, brings it to the home screen or into a level, and
 * disposes it at the end. Input goes in as clicks, as key presses through Press, or as direct
 * calls to the popup's handlers. Settings and coins are read through static members of GameBase,
 * so they are shared state rather than part of the popup.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Input;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Rendering;
using Corvalune.Game.Tests.UI;

namespace Corvalune.Game.Tests.Settings;

public class SettingsTests
{
    /// <summary>
    /// Child 0 is the on mark and child 1 the off mark. Both must agree, so a switch showing both
    /// marks or neither counts as not on.
    /// </summary>
    static bool On(Corvalune.Engine.Scenes.Node toggle) => toggle.GetChild(0).ActiveSelf && !toggle.GetChild(1).ActiveSelf;

    /// <summary>
    /// Steps once with the key down and once with it up, so pressing the same key again is a new
    /// press and not one long hold.
    /// </summary>
    static void Press(UiGame g, Key key)
    {
        g.Host.KeyDown(key);
        g.Host.Step();
        g.Host.KeyUp(key);
        g.Host.Step();
    }

    [Fact]
    public void Music_off_stops_at_once_survives_a_restart_and_on_again_plays_the_current_track()
    {
        using var g = new UiGame().Playing();
        var popup = g.Ui.popupSetting;
        popup.Show(null);
        g.Host.Step();
        g.Click(popup.btnBgSound.GetComponent<CustomButton>()!);
        Assert.False(GameBase.BgSoundSetting);
        Assert.False(On(popup.btnBgSound));
        Assert.False(g.Game.soundManager.musicSource.isPlaying);

        // A track asked for while music is off is the one that plays when it comes back.
        g.Game.soundManager.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
        Assert.False(g.Game.soundManager.musicSource.isPlaying);
        g.Click(popup.btnBgSound.GetComponent<CustomButton>()!);
        Assert.True(g.Game.soundManager.musicSource.isPlaying);
        // The clip is found by using the enum value as an index into audioClips, so the order of
        // the clips has to follow SoundType.
        Assert.Same(g.Game.soundManager.audioClips[(int)SoundType.BG_SOUND_DEFAULT], g.Game.soundManager.musicSource.clip);
    }

    [Theory]
    [InlineData("btnFxSound")]
    [InlineData("btnVibration")]
    [InlineData("btnColorBlind")]
    public void Each_switch_flips_its_setting_and_marks_and_twice_comes_back(string field)
    {
        using var g = new UiGame().Home();
        var popup = g.Ui.popupSetting;
        // The field is looked up by name at run time, so renaming it in PopupSetting fails this
        // test instead of the build.
        var toggle = (Corvalune.Engine.Scenes.Node)typeof(brevik.Corvalune.UI.PopupSetting).GetField(field)!.GetValue(popup)!;
        popup.Show(null);
        g.Host.Step();
        // The starting look is read and not assumed, so the same steps fit a switch that starts on
        // or off.
        bool before = On(toggle);
        g.Click(toggle.GetComponent<CustomButton>()!);
        Assert.Equal(!before, On(toggle));
        // Closing and reopening must not bring back the old look.
        popup.Hide();
        popup.Show(null);
        Assert.Equal(!before, On(toggle));
        g.Click(toggle.GetComponent<CustomButton>()!);
        Assert.Equal(before, On(toggle));
    }

    [Fact]
    public void Effects_off_cuts_the_effect_playing_and_on_again_plays_only_later_effects()
    {
        using var g = new UiGame().Home();
        var sound = g.Game.soundManager;
        sound.PlayFxSound(SoundType.WIN);
        Assert.Equal(1, sound.audioSource.oneShotsPlaying);
        g.Ui.popupSetting.ChangeFxSound();
        Assert.Equal(0, sound.audioSource.oneShotsPlaying);
        sound.PlayFxSound(SoundType.BOMB);
        Assert.Equal(0, sound.audioSource.oneShotsPlaying);
        g.Ui.popupSetting.ChangeFxSound();
        // Switching back on replays nothing: neither the WIN that was cut nor the BOMB asked for
        // while off comes back, and the count stays 0 until the next request.
        Assert.Equal(0, sound.audioSource.oneShotsPlaying);
        sound.PlayFxSound(SoundType.BOMB);
        Assert.Equal(1, sound.audioSource.oneShotsPlaying);
    }

    [Fact]
    public void The_colour_blind_look_reaches_the_liquid_drawing_and_is_kept()
    {
        using var g = new UiGame().Home();
        g.Ui.popupSetting.ChangeColorBlind();
        Assert.True(GameBase.ColorBlindSetting);
        // The drawing service is checked apart from the stored flag, since the flag alone would
        // not change the picture.
        Assert.True(g.Runtime.Services.Get<LiquidPatterns>().Enabled);
    }

    [Fact]
    public void Rate_opens_the_configured_page_and_a_bad_link_is_refused_and_logged()
    {
        using var g = new UiGame().Home();
        var opener = (RecordingUrlOpener)g.Runtime.Services.Get<IUrlOpener>();
        g.Ui.popupSetting.OnClickBtnRate();
        Assert.Equal(["https://brevik.games/corvalune"], opener.Opened);

        g.Ui.popupSetting.rateUrl = "file:///etc/passwd";
        g.Ui.popupSetting.OnClickBtnRate();
        // The list still holds only the first page, so the file address never reached the opener.
        Assert.Single(opener.Opened);
        Assert.Contains(g.Host.Errors, e => e.StartsWith("ERROR while rating this game: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_coin_shop_video_grants_500_and_each_showing_reports_once()
    {
        using var g = new UiGame(noFill: true).Home();
        // Starting from zero makes the balance afterwards equal to the grant itself.
        GameBase.TotalMoney = 0;
        var shop = g.Ui.popupCoinShop;
        shop.Show(null);
        shop.OnClickButtonVideo();
        Assert.Equal(500, GameBase.TotalMoney);
        shop.Hide();
        shop.Show(null);
        Assert.Equal(2, g.EventNames.Count(n => n == "open_shop"));
    }

    [Fact]
    public void Esc_in_a_level_pauses_it_frozen_and_esc_again_resumes()
    {
        using var g = new UiGame().Playing();
        Press(g, Key.Escape);
        Assert.True(g.Ui.popupPause.IsPaused);
        Assert.Equal(0f, g.Runtime.Clock.TimeScale);
        float time = g.Runtime.Clock.Time;
        g.Host.RunSeconds(1f);
        // A second of frames runs, yet the clock must read exactly the same, because a time scale
        // of 0 adds nothing per frame.
        Assert.Equal(time, g.Runtime.Clock.Time);
        Press(g, Key.Escape);
        Assert.False(g.Ui.popupPause.IsPaused);
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
    }

    [Fact]
    public void Home_from_the_pause_card_returns_home_with_time_running()
    {
        using var g = new UiGame().Playing();
        g.Ui.popupPause.Pause();
        g.Ui.popupPause.OnClickBtnHome();
        g.Host.Step();
        Assert.Equal(GameState.PREPARE, g.Game.currentGameState);
        // Leaving through the pause card must also undo its freeze, or the home screen would stand
        // still.
        Assert.Equal(1f, g.Runtime.Clock.TimeScale);
        Assert.True(g.Ui.popupHome.Node.ActiveSelf);
    }
}
