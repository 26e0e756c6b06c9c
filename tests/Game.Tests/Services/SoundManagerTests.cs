/*
 * Checks how SoundManager plays effects and music through two separate sources, reading the
 * results from a silent audio device. The device keeps a list of all voices started and a list of
 * those sounding now, and the tests use both to tell a restart from a continued track. The on/off
 * settings live in GameBase, backed by the fresh profile of each test's world. Lookup failures are
 * expected as log lines, not exceptions.
 */
using brevik.Corvalune.Core;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Scenes;

namespace Corvalune.Game.Tests.Services;

public sealed class SoundManagerTests : IDisposable
{
    readonly ServiceWorld _world = new();
    readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _sound = _world.Add<SoundManager>("SoundManager");
        _sound.audioSource = Child("FxSource");
        _sound.musicSource = Child("MusicSource");
        _sound.musicSource.loop = true;
        // One clip per enum value in value order, so (int)type is the index of its clip;
        // shortening or blanking the table is how later tests provoke errors.
        _sound.audioClips = Enum.GetValues<SoundType>().Select(t => Clip(t.ToString(), 1f)).ToArray();
    }

    public void Dispose() => _world.Dispose();

    AudioSource Child(string name)
    {
        var node = new Node(name);
        node.SetParent(_sound.Node);
        return node.AddComponent<AudioSource>();
    }

    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 44100)], 44100);

    /// <summary>
    /// Evaluated again at each use, so it gives the voices active at that moment.
    /// </summary>
    IEnumerable<string> Sounding => _world.Device.ActiveVoices.Select(v => v.Clip.Name);

    [Fact]
    public void With_effects_off_an_effect_plays_nothing_and_logs_nothing()
    {
        GameBase.FxSoundSetting = false;
        _sound.PlayFxSound(SoundType.WIN);
        Assert.Empty(_world.Device.Started);
        Assert.Empty(_world.Sink.Entries);
    }

    [Fact]
    public void With_music_off_the_requested_track_is_kept_so_switching_on_plays_it()
    {
        GameBase.BgSoundSetting = false;
        // A different clip is put in first, so the check below proves that the request replaced it
        // although music is off.
        _sound.musicSource.clip = Clip("authored", 5f);
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_INGAME);
        Assert.Same(_sound.audioClips[(int)SoundType.BG_SOUND_INGAME], _sound.musicSource.clip);
        Assert.Empty(_world.Device.Started);

        // What the settings screen does when music is switched on.
        GameBase.BgSoundSetting = true;
        _sound.musicSource.Play();
        Assert.Equal(["BG_SOUND_INGAME"], Sounding);
    }

    [Fact]
    public void Asking_for_the_playing_track_restarts_it()
    {
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_INGAME);
        _world.Seconds(0.6f);
        // 30 frames have run; the range leaves room for a few frames of offset in when playback
        // starts counting.
        Assert.InRange(_sound.musicSource.time, 0.5f, 0.7f);
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_INGAME);
        Assert.Equal(0f, _sound.musicSource.time, 3);
        Assert.Equal(["BG_SOUND_INGAME"], Sounding);
        // Two starts but one sounding voice: the first was cut off and not layered under the
        // second.
        Assert.Equal(2, _world.Device.Started.Count);
    }

    [Fact]
    public void Music_switches_tracks_and_loops()
    {
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
        _sound.PlayBackgroundSound(SoundType.CASTLE_BG_SOUND);
        // Longer than the one-second clip, so the source is still playing only because it loops.
        _world.Seconds(2.5f);
        Assert.True(_sound.musicSource.isPlaying);
        Assert.Same(_sound.audioClips[(int)SoundType.CASTLE_BG_SOUND], _sound.musicSource.clip);
        Assert.Equal(["CASTLE_BG_SOUND"], Sounding);
    }

    [Theory]
    [InlineData(10, SoundType.CLICK_ON_BTN, "ERROR while PlayFxSound CLICK_ON_BTN: ")]
    [InlineData(0, SoundType.BG_SOUND_DEFAULT, "ERROR while PlayFxSound BG_SOUND_DEFAULT: ")]
    [InlineData(14, SoundType.CASTLE_HAMMER_HIT, "ERROR while PlayFxSound CASTLE_HAMMER_HIT: ")]
    public void A_short_clip_table_logs_the_effect_error_and_plays_nothing(int entries, SoundType type, string line)
    {
        // Keeps indexes 0 to entries - 1, so the requested type falls outside the table; with 0
        // entries even the first one does.
        _sound.audioClips = _sound.audioClips[..entries];
        _sound.PlayFxSound(type);
        var error = Assert.Single(_world.Errors);
        // The text is taken from a new exception because the runtime's wording can differ by
        // version and language.
        Assert.Equal(line + new IndexOutOfRangeException().Message, error);
        Assert.Empty(_world.Device.Started);
    }

    [Fact]
    public void A_failed_track_change_logs_and_leaves_the_music_stopped()
    {
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
        // Cut after the first track has started, so only the change to the second one fails.
        _sound.audioClips = _sound.audioClips[..10];
        _sound.PlayBackgroundSound(SoundType.CASTLE_BG_SOUND);
        Assert.Equal("ERROR while PlayBackgroundSound CASTLE_BG_SOUND: " + new IndexOutOfRangeException().Message, Assert.Single(_world.Errors));
        // The old track must not play on after a failed change.
        Assert.False(_sound.musicSource.isPlaying);
    }

    [Fact]
    public void A_missing_clip_entry_is_logged_too()
    {
        // The index is valid here but the entry is null, a different failure from a short table.
        // Only the start of the line is checked, leaving the exception's text open.
        _sound.audioClips[(int)SoundType.BOMB] = null!;
        _sound.PlayFxSound(SoundType.BOMB);
        Assert.StartsWith("ERROR while PlayFxSound BOMB: ", Assert.Single(_world.Errors));
    }

    [Fact]
    public void Two_effects_in_one_frame_both_sound_over_the_music()
    {
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_INGAME);
        _sound.PlayFxSound(SoundType.PICK_ITEM);
        _sound.PlayFxSound(SoundType.PICK_ITEM);
        _sound.PlayFxSound(SoundType.BOMB);
        _world.Seconds(0.1f);
        // The same effect twice gives two voices, listed in the order they were started.
        Assert.Equal(["BG_SOUND_INGAME", "PICK_ITEM", "PICK_ITEM", "BOMB"], Sounding);
        Assert.Same(_sound.audioClips[(int)SoundType.BG_SOUND_INGAME], _sound.musicSource.clip);
        // Effects play without being assigned to the source's clip; sharing that one slot would
        // let a new effect replace the last.
        Assert.Null(_sound.audioSource.clip);
    }

    [Fact]
    public void The_stop_operations_silence_their_own_source_only()
    {
        // Both sources sound at once, and each stop is checked with the other still playing, so a
        // stop that silenced everything would fail.
        _sound.PlayBackgroundSound(SoundType.BG_SOUND_INGAME);
        _sound.PlayFxSound(SoundType.WIN);
        _sound.StopSoundFx();
        Assert.Equal(["BG_SOUND_INGAME"], Sounding);
        _sound.PlayFxSound(SoundType.WIN);
        _sound.StopBackgroundSound();
        Assert.Equal(["WIN"], Sounding);
    }

    [Fact]
    public void Settings_are_read_at_every_call()
    {
        _sound.PlayFxSound(SoundType.CLICK_ON_BTN);
        GameBase.FxSoundSetting = false;
        _sound.PlayFxSound(SoundType.CLICK_ON_BTN);
        GameBase.FxSoundSetting = true;
        _sound.PlayFxSound(SoundType.CLICK_ON_BTN);
        // Three calls, two starts: the middle one fell while effects were off, and switching them
        // back on needed no other step.
        Assert.Equal(2, _world.Device.Started.Count);
    }
}
