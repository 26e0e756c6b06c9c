/*
 * Boots the whole game and checks that its sounds, music, analytics and ads are connected to the
 * desktop services. One test walks through them in order: clip table, home music, a full rewarded
 * video, then a click sound. It ends by searching the host's errors for lines that belong to these
 * services.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Platform;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Services;

/// <summary>The services as the real play scene wires them on the desktop stand-ins.</summary>
public class ServicesInPlaySceneTests
{
    [Fact]
    public void The_booted_game_has_its_sounds_home_music_desktop_analytics_and_a_loaded_video()
    {
        using var g = new TestGame();
        var h = g.Host;
        Assert.True(h.RunUntil(() => h.Game != null, 5f));
        var gm = h.Game!;
        var device = (SilentAudioDevice)h.Runtime.Services.Get<IAudioDevice>();
        var network = (SimulatedAdNetwork)h.Runtime.Services.Get<IAdNetwork>();

        // Order matters as well as content: the clips are looked up by the enum's integer value,
        // so a swapped pair would play the wrong sound.
        Assert.Equal(Enum.GetNames<SoundType>(), gm.soundManager.audioClips.Select(c => c.Name));
        Assert.All(gm.soundManager.audioClips, c => Assert.True(c.FrameCount > 0, c.Name));
        h.Step(2);
        Assert.Same(gm.soundManager.audioClips[(int)SoundType.BG_SOUND_DEFAULT], gm.soundManager.musicSource.clip);
        Assert.True(gm.soundManager.musicSource.isPlaying);
        Assert.False(FirebaseManager.isMobile());

        Assert.True(h.RunUntil(() => gm.videoRewardIsLoaded, 3f));
        var rewards = 0;
        gm.admobManager.ShowVideoReward(() => rewards++);
        Assert.True(network.IsShowing);
        // Waits for the full video, with 1 s to spare, since closing earlier would earn nothing.
        Assert.True(h.RunUntil(() => network.CanClose, network.VideoSeconds + 1f));
        network.Close();
        Assert.Equal(1, rewards);

        gm.soundManager.PlayFxSound(SoundType.CLICK_ON_BTN);
        Assert.Equal("CLICK_ON_BTN", device.ActiveVoices.Last().Clip.Name);
        h.Step(60);
        Assert.DoesNotContain(h.Errors, IsServiceError);
    }

    /// <summary>
    /// Matched as substrings of an error line. A service whose messages contain none of these marks
    /// goes unnoticed by the check above.
    /// </summary>
    static readonly string[] ServiceMarks =
        [.. Enum.GetNames<SoundType>().Select(n => n + ".json"), "ERROR while", "analytics", "Ad Reward", "SoundManager", "FxManager", "AdmobManager", "FirebaseManager", "AudioSource", "SimulatedAdNetwork", "AudioSystem"];

    // Other parts of the game report their own content problems; this test owns only the services' lines.
    static bool IsServiceError(string line) => ServiceMarks.Any(line.Contains);
}
