/*
 * Tests the synthesizer that turns JSON sound descriptions into sample data. Small inline
 * descriptions go through Build, which throws on a bad file, and pin down lengths, pitches and
 * error fields. The game's own files go through Load or LoadAll and are checked for loudness,
 * length and clean loops. When the synthesizer has a log, Load reports a bad file there and
 * returns an empty clip instead of throwing.
 */
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;

namespace Corvalune.Engine.Tests.Audio;

public class SoundSynthTests
{
    const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// These names must match the file names without extension. They select the longer length range
    /// and the files for the seam test.
    /// </summary>
    static readonly string[] LoopedSounds = ["BG_SOUND_DEFAULT", "BG_SOUND_INGAME", "CASTLE_BG_SOUND"];

    readonly SoundSynth _synth = new();

    static AudioClip Build(string json) => SoundSynth.Build("test", json, "test.json");

    [Theory]
    // A tone: held time plus release.
    [InlineData("""{"layers":[{"wave":"sine","frequency":440,"duration":0.2,"envelope":{"release":0.1}}]}""", 0.3)]
    // A sequence: 3 beats at 120 bpm, then the last note's release; a later layer start counts.
    [InlineData("""{"tempo":120,"layers":[{"wave":"square","notes":"C4:1 -:1 E4:1","envelope":{"release":0.25}}]}""", 1.75)]
    [InlineData("""{"layers":[{"wave":"saw","frequency":200,"duration":0.1,"start":0.4,"envelope":{"release":0.1}}]}""", 0.6)]
    [InlineData("""{"tempo":60,"layers":[{"wave":"triangle","notes":"A4:0.5","repeat":4,"envelope":{"release":0.5}}]}""", 2.5)]
    // A fixed length cuts the tail; a loop is exactly its beats, tails and all.
    [InlineData("""{"length":0.05,"layers":[{"wave":"sine","frequency":440,"duration":1}]}""", 0.05)]
    [InlineData("""{"tempo":90,"loop":true,"beats":6,"layers":[{"wave":"sine","notes":"C4:2 E4:2 G4:3","envelope":{"release":1}}]}""", 4.0)]
    public void Clip_length_follows_the_notes(string json, double seconds)
    {
        // The expected times follow from beats * 60 / tempo: three beats at 120 take 1.5 s, and
        // the 0.25 s release makes 1.75. Four half beats at 60 take 2 s, plus 0.5 s. The loop has
        // seven beats of notes but is cut to its six, 6 * 60 / 90 = 4 s.
        var clip = Build(json);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // One frame either way allows for rounding a time to whole samples.
        Assert.InRange(clip.FrameCount, (int)Math.Round(seconds * Rate) - 1, (int)Math.Round(seconds * Rate) + 1);
    }

    [Theory]
    [MemberData(nameof(SoundFiles.Names), MemberType = typeof(SoundFiles))]
    public void Every_game_sound_is_audible_unclipped_and_of_a_sensible_length(string name)
    {
        var clip = _synth.Load(SoundFiles.PathOf(name));
        Assert.Equal(name, clip.Name);
        var peak = clip.Samples.Max(MathF.Abs);
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        // The peak shows that nothing exceeds full scale, while the RMS catches a sound that is
        // one short click and otherwise silence.
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(rms > 0.03, $"{name} is nearly silent (RMS {rms:0.000})");
        if (LoopedSounds.Contains(name)) Assert.InRange(clip.Length, 8f, 18f);
        else Assert.InRange(clip.Length, 0.02f, 4f);
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Music_loops_join_without_a_step(string name)
    {
        var s = _synth.Load(SoundFiles.PathOf(name)).Samples;
        var seam = MathF.Abs(s[0] - s[^1]);
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        // Sorting puts the step at index 99% of the way up, so the rare sharp jumps of note
        // attacks do not loosen the limit, as taking the maximum would.
        Array.Sort(steps);
        // The jump from the last sample back to the first is no bigger than ordinary steps inside the loop.
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam step {seam} in {name}");
    }

    public static TheoryData<string> LoopNames => new(LoopedSounds);

    [Fact]
    public void A_note_across_the_seam_continues_at_the_head()
    {
        // A 2 s loop with a sine note held from 1.5 s for 1 s: its second half and release land on the head.
        var clip = Build("""{"tempo":60,"loop":true,"beats":2,"gain":1,"layers":[{"wave":"sine","at":1.5,"notes":"C3:1","envelope":{"attack":0,"decay":0,"sustain":1,"release":0.3}}]}""");
        var s = clip.Samples;
        Assert.Equal(2 * Rate, s.Length);
        // A sine of amplitude 1 changes fastest at its zero crossing, by 2 * pi * f / Rate per
        // sample. 130.82 Hz is C3, and 5% is left as margin.
        var steepestSineStep = 2 * MathF.PI * 130.82f / Rate * 1.05f;
        Assert.True(MathF.Abs(s[0] - s[^1]) <= steepestSineStep);
        // The note runs from 1.5 s to 2.5 s in a 2 s loop, so its last half second, still at full
        // sustain, must fill the first Rate / 2 samples.
        Assert.True(s.Take(Rate / 2).Max(MathF.Abs) > 0.9f, "the tail did not reach the head");
    }

    [Fact]
    public void The_same_file_renders_the_same_samples()
    {
        var a = _synth.Load(SoundFiles.PathOf("BOMB"));
        // A second synthesizer makes sure the match does not come from anything the first one
        // keeps, and that noise or other variation repeats exactly.
        var b = new SoundSynth().Load(SoundFiles.PathOf("BOMB"));
        Assert.Equal(a.Samples, b.Samples);
    }

    [Fact]
    public void Loading_side_by_side_gives_the_same_clips_in_order_and_reports_bad_files_in_order()
    {
        var sink = new CapturingLogSink();
        // Good and missing files alternate, so results or errors collected in order of completion
        // could come out wrong.
        var names = new[] { "WIN", "missing-one", "BG_SOUND_DEFAULT", "missing-two" };
        var clips = new SoundSynth(new Log(sink)).LoadAll(names.Select(SoundFiles.PathOf).ToArray());
        Assert.Equal(names, clips.Select(c => c.Name));
        Assert.Equal(_synth.Load(SoundFiles.PathOf("BG_SOUND_DEFAULT")).Samples, clips[2].Samples);
        // A missing file keeps its place with an empty clip under its name, so the indexes of the
        // result still match those of the input.
        Assert.Equal(0, clips[1].FrameCount);
        Assert.Equal(["Content error: missing-one.json: file not found", "Content error: missing-two.json: file not found"], sink.Errors);
    }

    [Theory]
    [InlineData("""{"layers":[{"wave":"sine","frequency":440,"duration":1}]}""", 440f)]
    [InlineData("""{"tempo":60,"layers":[{"wave":"sine","notes":"A4:1"}]}""", 440f)]
    [InlineData("""{"tempo":60,"layers":[{"wave":"triangle","notes":"A5:1"}]}""", 880f)]
    [InlineData("""{"tempo":60,"layers":[{"wave":"sine","notes":"C4:1"}]}""", 261.63f)]
    [InlineData("""{"tempo":60,"layers":[{"wave":"sine","notes":"Bb3:1"}]}""", 233.08f)]
    public void Notes_sound_at_their_pitch(string json, float hz)
    {
        var s = Build(json).Samples;
        // Rising zero crossings over the steady middle half second.
        int crossings = 0;
        // Starting at a quarter second leaves out the attack and keeps i - 1 inside the array; the
        // end leaves out the release.
        for (int i = Rate / 4; i < Rate * 3 / 4; i++) if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        // Half a second is counted, so doubling gives hertz: 440 Hz has about 220 crossings. One
        // crossing more or less shifts the result by 2, which the margin of 3 covers.
        Assert.InRange(crossings * 2, hz - 3, hz + 3);
    }

    /// <summary>
    /// The field is a path to the spot at fault. A layer with neither frequency nor notes is named
    /// as a whole, as no single field is wrong, while a frequency without a duration names the
    /// duration. A note of zero beats is refused, and so is a volume on a layer, even at 1.
    /// </summary>
    [Theory]
    [InlineData("""{"layers":[{"wave":"sawtooth","frequency":440,"duration":1}]}""", "layers[0].wave")]
    [InlineData("""{"layers":[{"wave":"sine","duration":1}]}""", "layers[0]")]
    [InlineData("""{"layers":[{"wave":"sine","frequency":440}]}""", "layers[0].duration")]
    [InlineData("""{"layers":[{"wave":"sine","notes":"H4:1"}]}""", "layers[0].notes")]
    [InlineData("""{"layers":[{"wave":"sine","notes":"C4:0"}]}""", "layers[0].notes")]
    [InlineData("""{"loop":true,"layers":[{"wave":"sine","notes":"C4"}]}""", "beats")]
    [InlineData("""{"gain":1.5,"layers":[{"wave":"sine","notes":"C4"}]}""", "gain")]
    [InlineData("""{"layers":[]}""", "layers")]
    [InlineData("""{"layers":[{"wave":"sine","notes":"C4","envelope":{"sustain":2}}]}""", "layers[0].envelope.sustain")]
    [InlineData("""{"layers":[{"wave":"sine","notes":"C4","volume":1}]}""", "layers[0].volume")]
    [InlineData("""{"tempo":1,"length":600,"layers":[{"wave":"sine","notes":"C4"}]}""", "length")]
    public void A_bad_file_names_the_file_and_the_field(string json, string field)
    {
        var ex = Assert.Throws<ContentException>(() => Build(json));
        Assert.Equal("test.json", ex.File);
        Assert.Equal(field, ex.Field);
        Assert.StartsWith("test.json: ", ex.Message);
    }

    [Fact]
    public void With_a_log_a_bad_file_is_reported_once_and_a_silent_clip_stands_in()
    {
        var sink = new CapturingLogSink();
        // A random name keeps test runs on the same machine from touching each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"corvalune-bad-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{"layers":[{"wave":"organ"}]}""");
        try
        {
            // The same kind of fault makes Build throw; here the log takes the error and the
            // caller still gets a clip.
            var clip = new SoundSynth(new Log(sink)).Load(path);
            Assert.Equal(0, clip.FrameCount);
            var error = Assert.Single(sink.Errors);
            Assert.Contains(Path.GetFileName(path), error);
            Assert.Contains("layers[0].wave", error);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
