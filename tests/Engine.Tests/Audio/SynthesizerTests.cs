/*
 * Tests sound synthesis from single descriptions up to whole lists. Synthesizer.Render and
 * Synthesizer.Stream are run on descriptions built in code, SynthLibrary on JSON text and on
 * files, and clip readers on held and streamed clips. Samples are mostly compared exactly, so a
 * change to the arithmetic that touches only one of two paths shows up as a failure. Several tests
 * read the shipped audio/Clips.json from the default content root, so editing that list can break
 * them as well. Error texts are compared word for word or by their start.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SynthesizerTests
{
    /// <summary>
    /// The one-shot sound that tests vary through "with", which copies the record and leaves this
    /// shared instance as it is. It sets no Loop, which the held-clip test depends on.
    /// </summary>
    private static readonly SynthDescription Blip = new()
    {
        Duration = 0.25f,
        Layers = [new SynthLayer { Wave = SynthWave.Square, Frequency = 880f, FrequencyEnd = 440f, Envelope = new SynthEnvelope { Attack = 0.01f, Release = 0.05f } }],
    };

    /// <summary>
    /// Fails the calling test with the synthesizer's own error text when there is no clip, so
    /// callers can use the result without a check.
    /// </summary>
    private static AudioClip Render(SynthDescription d, string name = "test")
    {
        var clip = Synthesizer.Render(name, d, out var error);
        Assert.True(clip is not null, error);
        return clip!;
    }

    /// <summary>
    /// Samples are rate times seconds: 22050 x 0.5 and 44100 x 0.25 both give 11025. The equal
    /// counts at different rates show that Length takes the rate into account.
    /// </summary>
    [Theory]
    [InlineData(22050, 0.5f, 11025)]
    [InlineData(44100, 0.25f, 11025)]
    [InlineData(22050, 1f, 22050)]
    public void The_sample_count_follows_the_duration_and_rate(int rate, float seconds, int samples)
    {
        var clip = Render(Blip with { SampleRate = rate, Duration = seconds });
        Assert.Equal(samples, clip.SampleCount);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Fact]
    public void A_note_track_lasts_its_beats_at_the_tempo()
    {
        // C4 takes 1 beat, the chord 0.5, the rest 1.5, and G4, which has no length written, 1.
        // The bar line adds no time.
        var clip = Render(new SynthDescription { Tempo = 120f, Tracks = [new SynthTrack { Notes = "C4:1 E4+G4:0.5 R:1.5 | G4" }] });
        Assert.Equal(2f, clip.Length, 3); // 4 beats at 2 beats a second
    }

    [Theory]
    [InlineData(SynthWave.Sine)]
    [InlineData(SynthWave.Square)]
    [InlineData(SynthWave.Saw)]
    [InlineData(SynthWave.Triangle)]
    [InlineData(SynthWave.Noise)]
    public void Sounds_start_and_end_in_silence_and_peak_at_their_volume(SynthWave wave)
    {
        // Two layers at volume 3 would sum far above 0.8, so the peak has to come from scaling the
        // mix. The first layer has no attack or release, so its envelope does not bring the ends
        // down to zero.
        var clip = Render(new SynthDescription
        {
            Duration = 0.3f, Volume = 0.8f,
            Layers = [new SynthLayer { Wave = wave, Frequency = 330f, Volume = 3f, Envelope = new SynthEnvelope { Attack = 0f, Release = 0f } }, new SynthLayer { Wave = wave, Frequency = 331f, Volume = 3f }],
        });
        var s = clip.Samples;
        // Both ends must be exactly zero, with no tolerance: a jump from or to silence would be
        // heard as a click.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        var peak = 0f;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        Assert.Equal(0.8f, peak, 3);
    }

    [Fact]
    public void A_sine_sounds_at_its_frequency()
    {
        // At 44100 samples a second, 441 Hz has a period of 100 samples, and one second holds 441
        // of them.
        var clip = Render(new SynthDescription { SampleRate = 44100, Duration = 1f, Layers = [new SynthLayer { Wave = SynthWave.Sine, Frequency = 441f }] });
        var crossings = 0;
        var s = clip.Samples;
        for (var i = 1; i < s.Length; i++)
        {
            // Counts rising zero crossings, one per period; the >= counts a crossing that lands
            // exactly on zero once. The first rise starts from silence, not from below zero, so
            // about 440 are found, which the range below allows for.
            if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        }
        Assert.InRange(crossings, 439, 442);
    }

    [Fact]
    public void Equal_descriptions_give_equal_clips_and_different_ones_differ()
    {
        var noise = Blip with { Layers = [new SynthLayer { Wave = SynthWave.Noise, Frequency = 0f, Seed = 4 }] };
        // Two separate renders must match, so noise has to follow from the description alone and
        // not from a generator that carries on between calls.
        Assert.Equal(Render(noise).Samples.ToArray(), Render(noise).Samples.ToArray());

        var others = new[]
        {
            Blip with { Layers = [Blip.Layers[0] with { Wave = SynthWave.Saw }] },
            Blip with { Layers = [Blip.Layers[0] with { FrequencyEnd = 1760f }] },
            Blip with { Layers = [Blip.Layers[0] with { LowPass = 800f }] },
            Blip with { Layers = [Blip.Layers[0] with { Vibrato = new SynthModulation { Rate = 8f, Depth = 1f } }] },
            Blip with { Layers = [Blip.Layers[0] with { PitchSteps = new SynthPitchSteps { Semitones = [0f, 7f] } }] },
            noise with { Layers = [noise.Layers[0] with { Seed = 5 }] },
        };
        var baseline = Render(Blip).Samples.ToArray();
        foreach (var d in others)
        {
            // The arrays are compared by content, so one differing sample is enough to pass.
            Assert.NotEqual(baseline, Render(d).Samples.ToArray());
        }
    }

    [Fact]
    public void A_loop_wraps_note_tails_round_to_its_start()
    {
        // The rest puts the note in the second half, and with Gate at 1 it is held up to the end,
        // so anything after it has to fall beyond the last sample.
        var looped = Render(new SynthDescription { Loop = true, Tempo = 120f, Tracks = [new SynthTrack { Wave = SynthWave.Sine, Gate = 1f, Notes = "R:1 C4:1" }] });
        var once = Render(new SynthDescription { Tempo = 120f, Tracks = [new SynthTrack { Wave = SynthWave.Sine, Gate = 1f, Notes = "R:1 C4:1" }] });
        // What sounds past the end must not lengthen the loop, or the beat would slip on each
        // pass.
        Assert.Equal(once.SampleCount, looped.SampleCount);
        Assert.Equal(0f, once.Samples[^1]);
        Assert.NotEqual(0f, looped.Samples[^1]); // a loop is not faded out at its end
    }

    /// <summary>
    /// The cases go from single members to the whole text: an unknown wave, a misspelt member (an
    /// error, not ignored), bad notes, values out of range, missing content, broken JSON and a root
    /// that is not an object. Tracks are numbered from 1 in the messages.
    /// </summary>
    [Theory]
    [InlineData("""{ "a": { "duration": 0.1, "layers": [ { "wave": "Organ" } ] } }""", "Sound \"a\": ")]
    [InlineData("""{ "a": { "duration": 0.1, "layers": [ { "frequncy": 300 } ] } }""", "Sound \"a\": ")]
    [InlineData("""{ "a": { "tracks": [ { "notes": "C4:1 H4:1" } ] } }""", "Sound \"a\": Track 1: \"H4:1\"")]
    [InlineData("""{ "a": { "tracks": [ { "notes": "C4:x" } ] } }""", "Sound \"a\": Track 1: \"C4:x\"")]
    [InlineData("""{ "a": { "duration": 500, "layers": [ { } ] } }""", "Sound \"a\": The sound is 500 s long")]
    [InlineData("""{ "a": { "layers": [ { } ] } }""", "Sound \"a\": A layered sound needs")]
    [InlineData("""{ "a": { "sampleRate": 100, "duration": 1, "layers": [ { } ] } }""", "Sound \"a\": \"sampleRate\"")]
    [InlineData("""{ "a": { } }""", "Sound \"a\": A sound needs")]
    [InlineData("""{ "a": """, "The sound list is not valid JSON")]
    [InlineData("""[ 1, 2 ]""", "The sound list must be an object")]
    public void Faulty_descriptions_are_reported_by_name_and_never_thrown(string json, string expectedStart)
    {
        var errors = new List<string>();
        var clips = SynthLibrary.Render(json, errors);
        Assert.Empty(clips);
        // Exactly one message per fault: the same mistake must not be reported again by a later
        // check.
        var error = Assert.Single(errors);
        Assert.StartsWith(expectedStart, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_list_is_held_to_its_limits_of_sounds_voices_and_rendering()
    {
        // 17 tracks are one more than the 16 voices a sound may have.
        var tracks = string.Join(",", Enumerable.Repeat("""{ "notes": "C4:1" }""", 17));
        var many = string.Join(",", Enumerable.Range(0, 70).Select(i => $"\"s{i}\": {{ \"duration\": 0.01, \"layers\": [ {{}} ] }}"));
        var errors = new List<string>();
        // The doubled $ makes {{tracks}} the inserted value and leaves single braces as plain
        // JSON.
        Assert.Empty(SynthLibrary.Render($$"""{ "wide": { "tracks": [ {{tracks}} ] } }""", errors));
        Assert.Equal(["Sound \"wide\": The sound has 0 layers and 17 tracks; at most 16 together are allowed."], errors);

        errors.Clear();
        // Of the 70 sounds, 64 are kept and the other six share a single message.
        Assert.Equal(64, SynthLibrary.Render("{" + many + "}", errors).Count);
        Assert.Equal(["The sound list has more than 64 sounds; the rest are left out."], errors);

        // Nine two-minute sounds of one layer: the ninth would pass 960 voice-seconds.
        var long_ = string.Join(",", Enumerable.Range(0, 9).Select(i => $"\"l{i}\": {{ \"duration\": 120, \"layers\": [ {{}} ] }}"));
        errors.Clear();
        // Eight sounds use 8 x 120 = 960 voice-seconds, so reaching the limit exactly is allowed.
        // The ninth, numbered from zero, is "l8".
        Assert.Equal(8, SynthLibrary.Render("{" + long_ + "}", errors).Count);
        Assert.Equal(["Sound \"l8\": its length times its layers and tracks passes what is left of the list's 960 voice-seconds; it is left out."], errors);
    }

    [Fact]
    public void A_faulty_sound_leaves_the_rest_of_the_set_intact()
    {
        var errors = new List<string>();
        // The good sound comes first and the negative duration second; the reverse order, with
        // sounds kept after a faulty one, is covered by the list-order test below.
        var clips = SynthLibrary.Render("""{ "good": { "duration": 0.1, "layers": [ {} ] }, "bad": { "duration": -1, "layers": [ {} ] } }""", errors);
        Assert.Equal(["good"], clips.Keys);
        Assert.Single(errors);
    }

    [Fact]
    public void Loading_a_sound_set_logs_each_fault_and_a_missing_file()
    {
        // A content root of its own holds just the list written here, under the path that Load
        // reads when it is given none.
        var content = Directory.CreateTempSubdirectory();
        Directory.CreateDirectory(Path.Combine(content.FullName, "audio"));
        File.WriteAllText(Path.Combine(content.FullName, "audio", "Clips.json"), """{ "ok": { "duration": 0.1, "layers": [ {} ] }, "bad": { "tracks": [ { "notes": "Q1" } ] } }""");
        var world = new World(new WorldOptions { DataDirectory = content.FullName, ContentDirectory = content.FullName });
        var log = new Engine.Diagnostics.CapturingLogSink();
        // The sink has to be added before Load runs, since the faults are reported only through
        // the world's log.
        world.Log.AddSink(log);

        var clips = SynthLibrary.Load(world);
        Assert.Equal(["ok"], clips.Keys);
        var error = Assert.Single(log.Errors);
        // Load puts the source and the file's path in front of the message that Render gives for
        // the same fault.
        Assert.StartsWith("[Synth]: audio/Clips.json: Sound \"bad\": Track 1: \"Q1\"", error, StringComparison.Ordinal);

        log.Clear();
        // A missing file gives an empty set and one logged error, not an exception.
        Assert.Empty(SynthLibrary.Load(world, "audio/Missing.json"));
        Assert.Equal(["[Synth]: The sound list \"audio/Missing.json\" is missing."], log.Errors);
    }

    [Fact]
    public void The_game_sound_set_renders_every_sound_it_needs_distinctly()
    {
        var path = Path.Combine(Engine.Content.ContentLoader.DefaultRoot(), "audio", "Clips.json");
        var errors = new List<string>();
        var clips = SynthLibrary.Render(File.ReadAllText(path), errors);
        Assert.Empty(errors);
        // Names the set must contain; renaming one of these sounds in Clips.json fails the test.
        string[] needed = ["button", "hit", "shot", "destruction", "buff", "debuff", "win", "lose", "heal", "reward", "coin", "scream_1", "scream_2", "scream_3", "music"];
        foreach (var name in needed) Assert.True(clips.ContainsKey(name), name);
        Assert.InRange(clips["music"].Length, 8f, 30f);
        Assert.All(clips.Values, c => Assert.InRange(c.Length, 0.03f, 30f));
        // j starts after i, so each pair is compared once: 105 comparisons for the 15 names. Other
        // sounds in the list are not compared.
        for (var i = 0; i < needed.Length; i++)
        {
            for (var j = i + 1; j < needed.Length; j++)
            {
                var a = clips[needed[i]].Samples;
                var b = clips[needed[j]].Samples;
                Assert.False(a.SequenceEqual(b), $"{needed[i]} sounds the same as {needed[j]}");
            }
        }
    }

    [Fact]
    public void A_set_renders_to_the_same_samples_as_each_sound_made_alone()
    {
        var path = Path.Combine(Engine.Content.ContentLoader.DefaultRoot(), "audio", "Clips.json");
        var json = File.ReadAllText(path);
        // The error lists are thrown away here; that the shipped set has no faults is checked by
        // the test above.
        var clips = SynthLibrary.Render(json, []);
        var alone = SynthLibrary.Parse(json, []);
        Assert.Equal(alone.Keys, clips.Keys);
        foreach (var (name, description) in alone)
        {
            // Stream decides for itself whether a clip is streamed or held, and the set must have
            // come to the same choice.
            var one = Synthesizer.Stream(name, description, out var error);
            Assert.True(one is not null, error);
            var clip = clips[name];
            Assert.Equal(one!.IsStreamed, clip.IsStreamed);
            Assert.True(one.Samples.SequenceEqual(clip.Samples), $"{name}: the set's samples differ from the sound's own");
            // A streamed loop's gain comes from its measured loudness: the first pass as played must agree too.
            var played = new float[clip.SampleCount];
            var own = new float[one.SampleCount];
            // Each buffer holds one full pass, so the whole loop is compared as it is played and
            // not only as Samples gives it.
            clip.OpenReader().Read(played);
            one.OpenReader().Read(own);
            Assert.True(played.AsSpan().SequenceEqual(own), $"{name}: the set's clip plays other samples than the sound's own");
        }
    }

    [Fact]
    public void A_faulty_set_reports_its_faults_in_the_list_order_and_keeps_the_rest()
    {
        // Low-rate sounds fill 840 of the 960 voice-seconds cheaply; "over" then passes what is left.
        var json = """
            {
              "first": { "duration": 0.1, "layers": [ {} ] },
              "notes": { "tracks": [ { "notes": "C4:1 Q1" } ] },
              "big": { "sampleRate": 8000, "duration": 120, "layers": [ {}, {}, {}, {}, {}, {}, {} ] },
              "loop": { "loop": true, "tracks": [ { "notes": "C4:1 E4+G4:1" }, { "wave": "Noise", "notes": "R:1 C8:0.5" } ] },
              "over": { "sampleRate": 8000, "duration": 100, "layers": [ {}, {} ] },
              "negative": { "duration": -1, "layers": [ {} ] },
              "last": { "duration": 0.2, "layers": [ { "wave": "Saw" } ] },
              "silent": { "loop": true, "tracks": [ { "notes": "R:2" } ] },
              "rate": { "sampleRate": 100, "duration": 1, "layers": [ {} ] }
            }
            """;
        // "big" uses 7 x 120 = 840 voice-seconds, and "over" would need 100 x 2 = 200 more. "last"
        // needs only 0.2 and still fits, so a refused sound neither uses up the allowance nor ends
        // the list.
        var errors = new List<string>();
        var clips = SynthLibrary.Render(json, errors);
        // The clips keep the list's order too. "silent" shows that a track of rests alone is a
        // valid sound.
        Assert.Equal(["first", "big", "loop", "last", "silent"], clips.Keys);
        // These faults come from the notes, the allowance, the duration and the rate, yet they
        // must be reported in the order of the sounds, whichever check finds them.
        Assert.Equal(
        [
            "Sound \"notes\": Track 1: \"Q1\": \"Q1\" is not a note; write a letter A to G, an optional # or b, and an octave 0 to 8 (\"C4\", \"F#3\", \"Bb2\").",
            "Sound \"over\": its length times its layers and tracks passes what is left of the list's 960 voice-seconds; it is left out.",
            "Sound \"negative\": \"duration\" cannot be negative.",
            "Sound \"rate\": \"sampleRate\" must be between 8000 and 48000.",
        ], errors);
    }

    /// <summary>The shipped music, and a loop of layers and tracks of every kind (noise, filter sweeps, pitch steps, vibrato, chords) whose voices run to its end.</summary>
    private static IEnumerable<(string Name, SynthDescription Loop)> Loops()
    {
        // Parse gives descriptions without rendering them. If the list has no "music", the lookup
        // below throws and the test using it fails.
        var path = Path.Combine(Engine.Content.ContentLoader.DefaultRoot(), "audio", "Clips.json");
        var shipped = SynthLibrary.Parse(File.ReadAllText(path), []);
        yield return ("music", shipped["music"]);
        // Both tracks last 4 beats, which is 1.6 s at 150 beats a minute. The noise layer starts
        // at 1.2 s and lasts 0.9 s, so it runs on to 2.1 s, past the end of the tracks.
        yield return ("layered", new SynthDescription
        {
            Loop = true, Tempo = 150f, Volume = 0.7f,
            Layers =
            [
                new SynthLayer { Wave = SynthWave.Noise, Frequency = 900f, LowPass = 4000f, LowPassEnd = 300f, Start = 1.2f, Duration = 0.9f, Seed = 3 },
                new SynthLayer { Wave = SynthWave.Saw, Frequency = 220f, FrequencyEnd = 660f, Start = 0.4f, Duration = 1.1f, PitchSteps = new SynthPitchSteps { Semitones = [0f, 4f, 7f], StepTime = 0.05f, Repeat = true } },
            ],
            Tracks =
            [
                new SynthTrack { Wave = SynthWave.Square, Duty = 0.3f, LowPass = 2500f, Gate = 1f, Vibrato = new SynthModulation { Rate = 6f, Depth = 0.2f }, Notes = "C4:1 E4+G4:0.5 R:1 A4:1.5" },
                new SynthTrack { Wave = SynthWave.Noise, Volume = 0.3f, Gate = 0.4f, Notes = "R:3.5 C8:0.5" },
            ],
        });
    }

    /// <summary>
    /// Chunk sizes from a single sample to 10,000, with 777 in between so that reads do not line up
    /// with round block sizes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(777)]
    [InlineData(4096)]
    [InlineData(10_000)]
    public void A_streamed_loop_plays_the_whole_render_sample_for_sample_round_and_round(int chunk)
    {
        foreach (var (name, loop) in Loops())
        {
            // The whole render is the reference; the streamed clip has to reproduce it exactly,
            // gain included.
            var whole = Render(loop, name).Samples.ToArray();
            var streamed = Synthesizer.Stream(name, loop, out var error);
            Assert.True(streamed is not null, error);
            Assert.True(streamed!.IsStreamed, name);
            Assert.Equal(whole.Length, streamed.SampleCount);

            // Two and a half passes, so reads cross buffer, chunk and loop boundaries alike.
            var reader = streamed.OpenReader();
            var buffer = new float[chunk];
            for (var done = 0; done < whole.Length * 5 / 2; done += chunk)
            {
                reader.Read(buffer);
                for (var i = 0; i < chunk; i++)
                {
                    // Maps the running position back into the loop: with 1000 samples and chunks
                    // of 777, index 223 of the second read is position 1000, which is sample 0 of
                    // pass 2.
                    var at = (done + i) % whole.Length;
                    // The message is built only on a mismatch, which matters in a loop over every
                    // sample of two and a half passes.
                    if (buffer[i] != whole[at]) Assert.Fail($"{name}: sample {at} of pass {(done + i) / whole.Length + 1} is {buffer[i]}, the whole render has {whole[at]}");
                }
            }
            // Samples must give the whole render from its start, even though a reader has stopped
            // partway through a pass.
            Assert.Equal(whole, streamed.Samples.ToArray());
        }
    }

    [Fact]
    public void A_held_clip_reads_round_to_its_start_and_one_shot_sounds_are_held()
    {
        // Seven samples from a clip of three take two full passes and the first sample of a third,
        // all within one Read.
        var reader = new AudioClip("three", [1f, 2f, 3f], 22050).OpenReader();
        var buffer = new float[7];
        reader.Read(buffer);
        Assert.Equal([1f, 2f, 3f, 1f, 2f, 3f, 1f], buffer);

        // Stream also accepts a sound that does not loop; it then returns a held clip with the
        // samples Render gives.
        var blip = Synthesizer.Stream("blip", Blip, out _);
        Assert.False(blip!.IsStreamed);
        Assert.Equal(Render(Blip).Samples.ToArray(), blip.Samples.ToArray());
    }
}
