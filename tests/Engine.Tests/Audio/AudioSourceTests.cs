/*
 * Tests AudioSource against a silent device, where the voices stand in for audible sound.
 * ActiveVoices shows what is playing now and Started what has been started so far, so a test can
 * tell a restarted sound from one that was left running. Time passes when _world.Seconds runs
 * frames, so checks made right after Play see the clip at its beginning. xUnit creates a new
 * instance of the class for a test case, which gives it a fresh runtime, device and scene.
 */
using Corvalune.Engine.Audio;

namespace Corvalune.Engine.Tests.Audio;

public class AudioSourceTests
{
    readonly AudioWorld _world = new();

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_leave_clip_alone()
    {
        var source = _world.Source();
        var music = AudioWorld.Clip("music", 10f);
        source.clip = music;
        source.Play();
        source.PlayOneShot(AudioWorld.Clip("a", 0.5f));
        source.PlayOneShot(AudioWorld.Clip("b", 0.5f), 0.5f);

        Assert.Same(music, source.clip);
        Assert.True(source.isPlaying);
        Assert.Equal(2, source.oneShotsPlaying);
        // Voices are listed in the order they were started, which is why Last is the second
        // one-shot.
        Assert.Equal(["music", "a", "b"], _world.Device.ActiveVoices.Select(v => v.Clip.Name));
        Assert.Equal(0.5f, _world.Device.ActiveVoices.Last().Volume);
    }

    [Theory]
    [InlineData(false, 0.4f, true)]
    [InlineData(false, 0.6f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(true, 5.3f, true)]
    public void The_main_clip_plays_for_its_length_unless_it_loops(bool loop, float after, bool playing)
    {
        // With a 0.5 s clip, 0.4 s is still inside and 0.6 s is past the end. At 5.3 s a loop has
        // been through more than ten passes.
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 0.5f);
        source.loop = loop;
        source.Play();
        _world.Seconds(after);
        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void Time_runs_on_the_unscaled_clock_and_wraps_in_a_loop()
    {
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 1f);
        source.loop = true;
        // A time scale of 0 freezes scaled time, so progress can come from the unscaled clock
        // alone. After 2.5 s a 1 s loop stands at 0.5.
        _world.Runtime.Clock.TimeScale = 0f;
        source.Play();
        _world.Seconds(2.5f);
        Assert.Equal(0.5f, source.time, 2);
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_beginning()
    {
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 3f);
        source.Play();
        _world.Seconds(1f);
        source.Play();
        Assert.Equal(0f, source.time, 3);
        // The second Play replaces the first voice instead of adding one: one is active, but two
        // were started.
        Assert.Single(_world.Device.ActiveVoices);
        Assert.Equal(2, _world.Device.Started.Count);
    }

    [Fact]
    public void Stop_ends_the_clip_and_the_one_shots()
    {
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 3f);
        source.Play();
        source.PlayOneShot(AudioWorld.Clip("shot", 3f));
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(_world.Device.ActiveVoices);
    }

    [Fact]
    public void Deactivating_the_node_silences_the_source_and_an_inactive_source_plays_nothing()
    {
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 3f);
        source.Play();
        source.Node.SetActive(false);
        Assert.Empty(_world.Device.ActiveVoices);
        source.Play();
        source.PlayOneShot(AudioWorld.Clip("shot", 1f));
        // The first Play is the one voice started. The two calls on the inactive source never
        // reached the device.
        Assert.Single(_world.Device.Started);
    }

    [Fact]
    public void Volume_applies_at_once_to_what_plays()
    {
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 3f);
        source.Play();
        source.PlayOneShot(AudioWorld.Clip("shot", 3f), 0.5f);
        source.volume = 0.4f;
        // A voice's volume is the source volume times its own scale: 0.4 * 1 for the clip and 0.4
        // * 0.5 = 0.2 for the one-shot.
        Assert.Equal([0.4f, 0.2f], _world.Device.ActiveVoices.Select(v => v.Volume));
    }

    [Fact]
    public void Without_a_clip_Play_does_nothing_and_a_null_one_shot_is_an_error()
    {
        var source = _world.Source();
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent()
    {
        var source = _world.Source();
        source.clip = AudioWorld.Clip("c", 3f);
        source.Play();
        var copy = _world.Runtime.Instantiate(source.Node).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        // Stopping the copy must not reach the original's voice, as it would if the two shared
        // their playing state.
        copy.Stop();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Finished_voices_are_forgotten_by_the_silent_device()
    {
        var source = _world.Source();
        for (int i = 0; i < 5; i++) source.PlayOneShot(AudioWorld.Clip("shot", 0.1f));
        // 0.2 s is past the end of the 0.1 s shots, so both the device and the source must have
        // dropped them without a call to Stop.
        _world.Seconds(0.2f);
        Assert.Empty(_world.Device.ActiveVoices);
        Assert.Equal(0, source.oneShotsPlaying);
    }
}
