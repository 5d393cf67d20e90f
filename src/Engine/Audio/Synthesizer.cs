using System.Runtime.ExceptionServices;

namespace Engine.Audio;

/// <summary>
/// Makes <see cref="AudioClip"/>s from <see cref="SynthDescription"/>s, so the game needs no recorded
/// sound files. The same description always gives the same samples (noise is seeded).
/// </summary>
public static class Synthesizer
{
    /// <summary>
    /// Length of the closing fade of a one-shot sound: 66 samples at 22050 Hz.
    /// </summary>
    private const float EndFadeSeconds = 0.003f;

    private const int MaxHelpers = 3;

    /// <summary>How much of a streamed loop one part measures (a whole number of the reader's buffers).</summary>
    private const int MeasureSpan = 16 * SynthReader.ChunkSize;

    /// <summary>Renders a description; a description that breaks a rule gives null and the reason.</summary>
    public static AudioClip? Render(string name, SynthDescription description, out string? error)
    {
        var plan = Plan(description, out error);
        return plan is null ? null : new AudioClip(name, plan.RenderWhole(), plan.Rate);
    }

    /// <summary>
    /// Like <see cref="Render"/>, but a looping description whose voices wrap round its end at most once (every
    /// shipped music loop) gives a clip that is made as it plays, a buffer at a time, with the same samples; its
    /// loudness is measured once here, through a buffer of the same size. Other descriptions are rendered whole.
    /// </summary>
    public static AudioClip? Stream(string name, SynthDescription description, out string? error)
    {
        var work = PrepareStream(name, description, out error);
        if (work is null) return null;
        for (var part = 0; part < work.Parts; part++) work.Run(part);
        return work.Finish();
    }

    /// <summary>What <see cref="Stream"/> does, cut into parts that <see cref="RenderAll"/> can run on several threads.</summary>
    internal static SoundWork? PrepareStream(string name, SynthDescription description, out string? error)
    {
        var plan = Plan(description, out error);
        return plan is null ? null : new SoundWork(name, plan);
    }

    /// <summary>
    /// Runs every part of every sound, the costliest first, on the calling thread and a few helpers. Each part
    /// writes only its own results, so the samples are those of a render on one thread, to the bit.
    /// </summary>
    internal static void RenderAll(List<SoundWork> works)
    {
        var count = 0;
        for (var i = 0; i < works.Count; i++) count += works[i].Parts;
        var owners = new SoundWork[count];
        var parts = new int[count];
        var n = 0;
        for (var i = 0; i < works.Count; i++)
        {
            for (var p = 0; p < works[i].Parts; p++)
            {
                owners[n] = works[i];
                parts[n++] = p;
            }
        }
        // The costliest parts first; an insertion sort (a few dozen parts) keeps equal costs in the list's order.
        for (var i = 1; i < count; i++)
        {
            var work = owners[i];
            var part = parts[i];
            var j = i - 1;
            for (; j >= 0 && owners[j].PartCost < work.PartCost; j--)
            {
                owners[j + 1] = owners[j];
                parts[j + 1] = parts[j];
            }
            owners[j + 1] = work;
            parts[j + 1] = part;
        }
        var next = -1;
        void TakeParts()
        {
            int k;
            while ((k = Interlocked.Increment(ref next)) < count)
            {
                try
                {
                    owners[k].Run(parts[k]);
                }
                catch (Exception e)
                {
                    owners[k].Fail(e);
                }
            }
        }
        var helpers = new Task[Math.Clamp(Math.Min(Environment.ProcessorCount / 2, count - 1), 0, MaxHelpers)];
        for (var t = 0; t < helpers.Length; t++) helpers[t] = Task.Run(TakeParts);
        TakeParts();
        Task.WaitAll(helpers);
    }

    /// <summary>The length in seconds a valid description renders to.</summary>
    public static float LengthOf(SynthDescription description)
    {
        // The reason is dropped, so a faulty description gives the length reached when checking
        // stopped, which is 0 if it stopped early.
        Validate(description, out _, out var length);
        return length;
    }

    private static SynthPlan? Plan(SynthDescription description, out string? error)
    {
        error = Validate(description, out var trackNotes, out var length);
        if (error is not null) return null;
        var d = description;
        var rate = d.SampleRate;
        // The clip's length in samples, and for a loop the point where it wraps; at least 1, so a
        // very short sound still has a buffer.
        var count = Math.Max(1, (int)MathF.Round(length * rate));
        var voices = new List<VoicePlan>();

        for (var i = 0; i < d.Layers.Length; i++)
        {
            var layer = d.Layers[i];
            var start = Math.Max(0f, layer.Start);
            // A layer without a duration that starts right at the end gets 0 seconds here, and
            // AddVoice then drops it.
            var duration = layer.Duration ?? length - start;
            var voice = new Voice
            {
                Wave = layer.Wave, Duty = layer.Duty, Volume = layer.Volume,
                From = layer.Frequency, To = layer.FrequencyEnd ?? layer.Frequency, Sweep = layer.Sweep,
                Envelope = layer.Envelope, Vibrato = layer.Vibrato, Tremolo = layer.Tremolo,
                LowPass = layer.LowPass, LowPassEnd = layer.LowPassEnd ?? layer.LowPass,
                Steps = layer.PitchSteps, Seed = layer.Seed,
            };
            AddVoice(voices, count, rate, start, duration, voice, d.Loop);
        }

        var beat = 60f / d.Tempo;
        for (var t = 0; t < d.Tracks.Length; t++)
        {
            var track = d.Tracks[t];
            var notes = trackNotes[t];
            for (var n = 0; n < notes.Count; n++)
            {
                var note = notes[n];
                // The transposition is added while the pitch is still in semitones, so 12 doubles
                // the frequency.
                var frequency = SynthNoteParser.MidiToFrequency(note.Midi + track.Transpose);
                // The note's index is added to the seed, so the noise notes of one track start
                // from different seeds yet repeat from run to run.
                var voice = new Voice
                {
                    Wave = track.Wave, Duty = track.Duty, Volume = track.Volume,
                    From = frequency, To = frequency, Sweep = SynthSweep.Exponential,
                    Envelope = track.Envelope, Vibrato = track.Vibrato, Tremolo = track.Tremolo,
                    LowPass = track.LowPass, LowPassEnd = track.LowPass, Seed = track.Seed + n,
                };
                // Gate shortens the sound but not the place of the next note: at tempo 120 a beat
                // is 0.5 s, so a one-beat note with gate 0.9 sounds for 0.45 s.
                AddVoice(voices, count, rate, note.StartBeat * beat, note.Beats * beat * Math.Clamp(track.Gate, 0.05f, 1f), voice, d.Loop);
            }
        }
        return new SynthPlan(count, rate, d.Loop, Mathf.Clamp01(d.Volume), voices.ToArray());
    }

    /// <summary>
    /// Returns the first broken rule, or null when all hold. It also hands out the parsed notes and
    /// the length it had to work out, so Plan need not parse again; trackNotes is complete only
    /// when the result is null.
    /// </summary>
    private static string? Validate(SynthDescription d, out List<SynthNote>[] trackNotes, out float length)
    {
        trackNotes = [];
        length = 0f;
        if (d is null) return "The description is empty.";
        if (d.SampleRate < SynthDescription.MinSampleRate || d.SampleRate > SynthDescription.MaxSampleRate)
            return $"\"sampleRate\" must be between {SynthDescription.MinSampleRate} and {SynthDescription.MaxSampleRate}.";
        if (d.Layers is null || d.Tracks is null) return "\"layers\" and \"tracks\" cannot be null.";
        if (d.Layers.Length == 0 && d.Tracks.Length == 0) return "A sound needs at least one layer or track.";
        if (d.Layers.Length + d.Tracks.Length > SynthDescription.MaxVoices)
            return $"The sound has {d.Layers.Length} layers and {d.Tracks.Length} tracks; at most {SynthDescription.MaxVoices} together are allowed.";
        if (float.IsNaN(d.Duration) || d.Duration < 0f) return "\"duration\" cannot be negative.";
        if (d.Layers.Length > 0 && d.Tracks.Length == 0 && !(d.Duration > 0f)) return "A layered sound needs a \"duration\" above 0.";
        // Range checks in this form, a negated "inside the range", also refuse NaN, for which
        // every comparison is false.
        if (!(d.Tempo >= 20f && d.Tempo <= 400f)) return "\"tempo\" must be between 20 and 400 beats per minute.";
        var nyquist = d.SampleRate / 2f;
        for (var i = 0; i < d.Layers.Length; i++)
        {
            var l = d.Layers[i];
            if (l is null) return $"Layer {i + 1} is null.";
            // Noise may have frequency 0, which means a new value every sample; the other waves
            // need at least 1 Hz.
            var min = l.Wave == SynthWave.Noise ? 0f : 1f;
            if (!(l.Frequency >= min && l.Frequency < nyquist) || l.FrequencyEnd is { } e && !(e >= min && e < nyquist))
                return $"Layer {i + 1}: frequencies must be between {min} and {nyquist} Hz.";
            if (l.Wave != SynthWave.Noise && l.Sweep == SynthSweep.Exponential && l.FrequencyEnd is <= 0f) return $"Layer {i + 1}: an exponential sweep needs frequencies above 0.";
            if (l.Start < 0f || l.Duration is { } ld && !(ld > 0f)) return $"Layer {i + 1}: \"start\" cannot be negative and \"duration\" must be above 0.";
            var problem = CheckShaping(l.Envelope, l.LowPass, l.LowPassEnd, l.Volume);
            if (problem is not null) return $"Layer {i + 1}: {problem}";
            if (l.PitchSteps is { } p && (p.Semitones is null || p.Semitones.Length == 0 || !(p.StepTime > 0f)))
                return $"Layer {i + 1}: \"pitchSteps\" needs at least one semitone value and a \"stepTime\" above 0.";
            // Layers can lengthen the sound: with a duration of 1 s, a layer starting at 0.8 and
            // lasting 0.5 makes it 1.3 s. A layer without its own duration adds only its start.
            length = Math.Max(length, l.Start + (l.Duration ?? 0f));
        }
        length = Math.Max(length, d.Duration);
        trackNotes = new List<SynthNote>[d.Tracks.Length];
        var beat = 60f / d.Tempo;
        for (var i = 0; i < d.Tracks.Length; i++)
        {
            var t = d.Tracks[i];
            if (t is null) return $"Track {i + 1} is null.";
            var problem = CheckShaping(t.Envelope, t.LowPass, null, t.Volume);
            if (problem is not null) return $"Track {i + 1}: {problem}";
            var notes = SynthNoteParser.Parse(t.Notes, out var beats, out var error);
            if (notes is null) return $"Track {i + 1}: {error}";
            trackNotes[i] = notes;
            // Beats include rests, so a closing rest keeps its silence: 4 beats at tempo 120 make
            // 2 s.
            length = Math.Max(length, beats * beat);
        }
        // Reached, for example, by a track with no notes when no duration is given.
        if (!(length > 0f)) return "The sound has no length.";
        if (length > SynthDescription.MaxLength) return $"The sound is {length:0.#} s long; at most {SynthDescription.MaxLength:0} s are allowed.";
        return null;
    }

    /// <summary>
    /// Rules that layers and tracks share. The message does not name its owner; the caller puts
    /// "Layer 2: " or the like in front.
    /// </summary>
    private static string? CheckShaping(SynthEnvelope? envelope, float? lowPass, float? lowPassEnd, float volume)
    {
        if (envelope is null) return "\"envelope\" cannot be null.";
        // The sum is NaN if one of the times is, so a single test covers all three.
        if (envelope.Attack < 0f || envelope.Decay < 0f || envelope.Release < 0f || float.IsNaN(envelope.Attack + envelope.Decay + envelope.Release))
            return "envelope times cannot be negative.";
        if (!(envelope.Sustain >= 0f && envelope.Sustain <= 1f)) return "the envelope's \"sustain\" is a level between 0 and 1.";
        if (lowPass is { } lp && !(lp > 0f) || lowPassEnd is { } lpe && !(lpe > 0f)) return "a low-pass cut-off must be above 0 Hz.";
        if (!(volume >= 0f && volume <= 4f)) return "\"volume\" must be between 0 and 4.";
        return null;
    }

    private static void AddVoice(List<VoicePlan> voices, int total, int rate, float start, float duration, in Voice v, bool wrap)
    {
        var first = (int)MathF.Round(start * rate);
        var samples = (int)(duration * rate);
        // Voices shorter than one sample are dropped, and so are those of a one-shot sound that
        // begin at or past its end.
        if (samples <= 0 || (!wrap && first >= total)) return;
        // Past the end a one-shot sound stops; a loop carries on from its start.
        if (!wrap) samples = Math.Min(samples, total - first);

        var env = v.Envelope;
        // Envelopes always start and end in silence, however short the note.
        var attack = Math.Max(env.Attack, 0.001f);
        var release = Math.Max(env.Release, 0.001f);
        var decay = env.Decay;
        var shape = attack + decay + release;
        // An envelope longer than its voice is shrunk in proportion: the default 0.005 + 0.05 +
        // 0.05 s on a 0.03 s note gives k of about 0.286, so attack 0.0014 s and decay and release
        // 0.0143 s each, with no time left to hold.
        if (shape > duration)
        {
            var k = duration / shape;
            attack *= k;
            decay *= k;
            release *= k;
        }
        // Duration stays in uncut seconds even where Samples was cut at the end, so envelope and
        // sweeps keep their timing. Ratio falls back to 1 when either frequency is 0, which avoids
        // a division by zero.
        voices.Add(new VoicePlan
        {
            Voice = v, First = first, Samples = samples, Duration = duration, Attack = attack, Decay = decay, Release = release,
            DtRate = 1f / rate, Rate = rate, Ratio = v.From > 0f && v.To > 0f ? v.To / v.From : 1f,
        });
    }

    /// <summary>
    /// Adds samples <paramref name="from"/> to <paramref name="to"/> of a voice (counted from its own start) to
    /// <paramref name="output"/>, sample <c>s</c> going to <c>output[s + offset]</c>; when <paramref name="write"/> is false
    /// the voice only moves on. The state must stand at <paramref name="from"/>.
    /// </summary>
    private static void RenderVoice(VoicePlan plan, ref VoiceState state, int from, int to, Span<float> output, int offset, bool write)
    {
        ref readonly var v = ref plan.Voice;
        var env = v.Envelope;
        var attack = plan.Attack;
        var decay = plan.Decay;
        var release = plan.Release;
        var duration = plan.Duration;
        var rate = plan.Rate;
        var dtRate = plan.DtRate;
        var ratio = plan.Ratio;
        var noise = state.Noise;
        var held = state.Held;
        var phase = state.Phase;
        var lp1 = state.Lp1;
        var lp2 = state.Lp2;
        // A cut-off that does not sweep gives the same filter step for every sample.
        var sweptCutoff = v.LowPass is { } c0 && v.LowPassEnd is { } c1 && c1 != c0;
        var fixedStep = v.LowPass is { } c && !sweptCutoff ? LowPassStep(c, rate, dtRate) : 0f;

        for (var s = from; s < to; s++)
        {
            var t = s * dtRate;
            var u = t / duration;

            var frequency = v.From == v.To ? v.From
                : v.Sweep == SynthSweep.Exponential && v.From > 0f ? v.From * MathF.Pow(ratio, u)
                : v.From + (v.To - v.From) * u;
            var semitones = 0f;
            if (v.Steps is { } steps)
            {
                var step = (int)(t / steps.StepTime);
                step = steps.Repeat ? step % steps.Semitones.Length : Math.Min(step, steps.Semitones.Length - 1);
                semitones += steps.Semitones[step];
            }
            if (v.Vibrato is { } vib) semitones += vib.Depth * MathF.Sin(MathF.Tau * vib.Rate * t);
            if (semitones != 0f) frequency *= MathF.Pow(2f, semitones / 12f);

            var increment = frequency * dtRate;
            phase += increment;
            var wrapped = phase >= 1.0;
            if (wrapped) phase -= Math.Floor(phase);
            var p = (float)phase;

            float x;
            switch (v.Wave)
            {
                case SynthWave.Square:
                {
                    var duty = Math.Clamp(v.Duty, 0.05f, 0.95f);
                    x = (p < duty ? 1f : -1f) + PolyBlep(p, increment) - PolyBlep(Frac(p + 1f - duty), increment);
                    break;
                }
                case SynthWave.Saw:
                    x = 2f * p - 1f - PolyBlep(p, increment);
                    break;
                case SynthWave.Triangle:
                    x = 1f - 4f * MathF.Abs(p - 0.5f);
                    break;
                case SynthWave.Noise:
                    if (frequency <= 0f || wrapped || s == 0) held = NextNoise(ref noise);
                    x = held;
                    break;
                default:
                    x = MathF.Sin(MathF.Tau * p);
                    break;
            }

            if (v.LowPass is { } cutoffStart)
            {
                var a = sweptCutoff ? LowPassStep(cutoffStart * MathF.Pow(v.LowPassEnd!.Value / cutoffStart, u), rate, dtRate) : fixedStep;
                lp1 += a * (x - lp1);
                lp2 += a * (lp1 - lp2);
                x = lp2;
            }
            if (!write) continue;

            float gain;
            if (t < attack) gain = t / attack;
            else if (t < attack + decay) gain = 1f - (1f - env.Sustain) * ((t - attack) / decay);
            else gain = env.Sustain;
            var left = duration - t;
            if (left < release) gain *= Math.Max(0f, left / release - dtRate / release);
            if (v.Tremolo is { } trem) gain *= 1f - Mathf.Clamp01(trem.Depth) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * trem.Rate * t));

            output[s + offset] += x * gain * v.Volume;
        }
        state = new VoiceState { Next = to, Noise = noise, Held = held, Phase = phase, Lp1 = lp1, Lp2 = lp2 };
    }

    private static VoiceState FreshState(in Voice v)
    {
        var noise = (uint)(v.Seed * 747796405 + 2891336453u);
        // The shifts and XORs of NextNoise turn 0 into 0 for ever, so a zero start is replaced.
        if (noise == 0) noise = 1;
        return new VoiceState { Noise = noise };
    }

    /// <summary>
    /// Shared by whole and streamed rendering, so both give equal samples; the clamp catches
    /// rounding that would push the peak past 1.
    /// </summary>
    private static float Scale(float x, float k) => Math.Clamp(x * k, -1f, 1f);

    /// <summary>The two-pole low-pass filter's step for one sample at <paramref name="cutoff"/> Hz (kept below Nyquist).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static float LowPassStep(float cutoff, int rate, float dtRate) => 1f - MathF.Exp(-MathF.Tau * Math.Min(cutoff, rate * 0.45f) * dtRate);

    /// <summary>
    /// Softens a jump at phase 0 over one sample on either side; dt is the phase moved per sample.
    /// It runs from 0 towards 1 just before the jump, is -1 right at it and climbs back to 0, so a
    /// square's first high sample at phase 0 becomes 1 - 1 = 0. The cap of 0.5 keeps the two sides
    /// from overlapping.
    /// </summary>
    private static float PolyBlep(float t, double dt)
    {
        var d = (float)Math.Min(dt, 0.5);
        if (d <= 0f) return 0f;
        if (t < d)
        {
            t /= d;
            return t + t - t * t - 1f;
        }
        if (t > 1f - d)
        {
            t = (t - 1f) / d;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float NextNoise(ref uint state)
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        // Uses the top 24 bits, which a float holds exactly, and maps them to -1 up to just below
        // 1.
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Where a voice stands: the next of its samples and its oscillator, noise and filter state there.</summary>
    private struct VoiceState
    {
        /// <summary>
        /// Part compares this with the sample it needs, to choose between carrying on, running
        /// ahead and starting over.
        /// </summary>
        public int Next;
        public uint Noise;
        public float Held;
        public double Phase;
        public float Lp1;
        public float Lp2;
    }

    internal sealed class VoicePlan
    {
        public Voice Voice;
        public int First;
        public int Samples;
        public float Duration;
        public float Attack;
        public float Decay;
        public float Release;
        public float DtRate;
        public int Rate;
        public float Ratio;
    }

    /// <summary>Every voice of a description laid out on its samples, ready to render whole or a buffer at a time.</summary>
    internal sealed class SynthPlan(int total, int rate, bool loop, float target, VoicePlan[] voices)
    {
        public int Total { get; } = total;
        public int Rate { get; } = rate;
        public bool Loop { get; } = loop;
        public VoicePlan[] Voices { get; } = voices;
        public bool WrapsAtMostOnce => Array.TrueForAll(Voices, v => v.Samples <= Total && v.First + v.Samples <= 2 * Total);

        public float[] RenderWhole()
        {
            var buffer = new float[Total];
            for (var i = 0; i < Voices.Length; i++)
            {
                var plan = Voices[i];
                var state = FreshState(plan.Voice);
                // A loop's note tails wrap round to its start, so it repeats without a seam.
                var flat = Math.Min(plan.Samples, Total - plan.First);
                var s = 0;
                while (s < plan.Samples)
                {
                    var index = plan.First + s;
                    var end = Math.Min(plan.Samples, s + (index >= Total ? Total - index % Total : flat - s));
                    if (index < Total) RenderVoice(plan, ref state, s, end, buffer, plan.First, true);
                    else RenderVoice(plan, ref state, s, end, buffer, index % Total - s, true);
                    s = end;
                }
            }
            if (!Loop)
            {
                // Whatever the layers did, a one-shot sound ends in silence.
                var count = buffer.Length;
                var fade = Math.Min(count, Math.Max(1, (int)(EndFadeSeconds * Rate)));
                for (var i = 0; i < fade; i++) buffer[count - 1 - i] *= i / (float)fade;
            }
            var peak = 0f;
            for (var i = 0; i < buffer.Length; i++) peak = Math.Max(peak, MathF.Abs(buffer[i]));
            if (peak <= 0f) return buffer;
            var k = target / peak;
            for (var i = 0; i < buffer.Length; i++) buffer[i] = Scale(buffer[i], k);
            return buffer;
        }

        /// <summary>
        /// The loudest sample of the loop's samples <paramref name="from"/> to <paramref name="to"/>, made a buffer at a
        /// time as it plays; a reader of its own brings the voices sounding at <paramref name="from"/> up to there.
        /// </summary>
        public float PeakOf(int from, int to)
        {
            var reader = new SynthReader(this);
            Span<float> chunk = stackalloc float[SynthReader.ChunkSize];
            var peak = 0f;
            for (var done = from; done < to; done += chunk.Length)
            {
                var n = Math.Min(chunk.Length, to - done);
                reader.Mix(done, chunk[..n]);
                for (var i = 0; i < n; i++) peak = Math.Max(peak, MathF.Abs(chunk[i]));
            }
            return peak;
        }

        /// <summary>Sets the gain that brings the loudest sample of one pass of the loop to the sound's volume.</summary>
        public void SetPeak(float peak)
        {
            Scaled = !(peak <= 0f);
            Gain = target / peak;
        }

        /// <summary>False when the loop is silent: it is then played as made, as the whole clip would be.</summary>
        public bool Scaled { get; private set; }

        public float Gain { get; private set; } = 1f;
    }

    /// <summary>Plays a looping plan from its start, a buffer at a time, round and round.</summary>
    private sealed class SynthReader(SynthPlan plan) : AudioClipReader
    {
        /// <summary>
        /// Size of the measuring buffer only; Read takes a destination of any length.
        /// </summary>
        public const int ChunkSize = 4096;

        private readonly VoiceState[] states = CreateStates(plan);
        /// <summary>
        /// The next loop sample to play, from 0 to Total - 1 between reads.
        /// </summary>
        private int position;

        public override void Read(Span<float> destination)
        {
            var k = plan.Gain;
            var scaled = plan.Scaled;
            while (!destination.IsEmpty)
            {
                // Stops at the loop's end so that Mix never crosses it: at position 9000 of 10000,
                // a request for 4096 becomes 1000 samples and then 3096 from the start.
                var n = Math.Min(destination.Length, plan.Total - position);
                var part = destination[..n];
                Mix(position, part);
                if (scaled)
                {
                    for (var i = 0; i < part.Length; i++) part[i] = Scale(part[i], k);
                }
                position += n;
                if (position >= plan.Total) position = 0;
                destination = destination[n..];
            }
        }

        /// <summary>Writes the unscaled sum of every voice over the loop's samples <paramref name="start"/> onwards.</summary>
        public void Mix(int start, Span<float> output)
        {
            // Voices add to what is there, so old contents of the buffer must go first.
            output.Clear();
            var end = start + output.Length;
            var total = plan.Total;
            var voices = plan.Voices;
            for (var i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                // The voice's samples that land in [start, end): those before the loop's end, then those wrapped round to its start.
                Part(v, ref states[i], Math.Max(0, start - v.First), Math.Min(Math.Min(v.Samples, total - v.First), end - v.First), output, v.First - start);
                // With a loop of 1000, a voice at 900 with 300 samples and a buffer over 0 to 511,
                // the first call is empty and this one writes samples 100 to 299 at output 0
                // onwards. When both have work, this order moves the voice forward.
                Part(v, ref states[i], Math.Max(total - v.First, start + total - v.First), Math.Min(v.Samples, end + total - v.First), output, v.First - total - start);
            }
        }

        private static void Part(VoicePlan v, ref VoiceState state, int from, int to, Span<float> output, int offset)
        {
            // An empty stretch must leave the state alone, as the voice may carry on from it in a
            // later buffer.
            if (from >= to) return;
            // Needing an earlier sample than the next one means the loop has come round, and a
            // voice can only move forward, so it starts afresh.
            if (from < state.Next || from == 0)
            {
                state = FreshState(v.Voice);
            }
            // Samples the voice made in a pass not played (its wrapped tail on the first pass) are run through silently.
            if (state.Next < from) RenderVoice(v, ref state, state.Next, from, output, 0, false);
            RenderVoice(v, ref state, from, to, output, offset, true);
        }

        private static VoiceState[] CreateStates(SynthPlan plan)
        {
            var states = new VoiceState[plan.Voices.Length];
            for (var i = 0; i < states.Length; i++) states[i] = FreshState(plan.Voices[i].Voice);
            return states;
        }
    }

    /// <summary>
    /// One sound's rendering in parts that may run at once, in any order: a one-shot sound is one part, a streamed
    /// loop's loudness is measured in stretches. <see cref="Finish"/>, after every part, gives the clip.
    /// </summary>
    internal sealed class SoundWork
    {
        private readonly SynthPlan plan;
        private readonly bool streamed;
        private readonly float[] peaks;
        private float[]? samples;
        private ExceptionDispatchInfo? fault;

        internal SoundWork(string name, SynthPlan plan)
        {
            Name = name;
            this.plan = plan;
            streamed = plan.Loop && plan.WrapsAtMostOnce;
            Parts = streamed ? (plan.Total + MeasureSpan - 1) / MeasureSpan : 1;
            peaks = new float[streamed ? Parts : 0];
            long voiceSamples = 0;
            for (var i = 0; i < plan.Voices.Length; i++) voiceSamples += plan.Voices[i].Samples;
            PartCost = voiceSamples / Parts;
        }

        public string Name { get; }

        public int Parts { get; }

        /// <summary>About how much one part makes: samples times voices.</summary>
        public long PartCost { get; }

        public void Run(int part)
        {
            if (!streamed) samples = plan.RenderWhole();
            else peaks[part] = plan.PeakOf(part * MeasureSpan, Math.Min(plan.Total, (part + 1) * MeasureSpan));
        }

        public void Fail(Exception e) => Interlocked.CompareExchange(ref fault, ExceptionDispatchInfo.Capture(e), null);

        /// <summary>The clip, once every part has run; a part that threw throws here.</summary>
        public AudioClip Finish()
        {
            fault?.Throw();
            if (!streamed) return new AudioClip(Name, samples!, plan.Rate);
            var peak = 0f;
            for (var i = 0; i < peaks.Length; i++) peak = Math.Max(peak, peaks[i]);
            plan.SetPeak(peak);
            return new AudioClip(Name, plan.Total, plan.Rate, plan.RenderWhole, () => new SynthReader(plan));
        }
    }

    internal struct Voice
    {
        public SynthWave Wave;
        public float Duty;
        public float Volume;
        public float From;
        public float To;
        public SynthSweep Sweep;
        public SynthEnvelope Envelope;
        public SynthModulation? Vibrato;
        public SynthModulation? Tremolo;
        public float? LowPass;
        public float? LowPassEnd;
        public SynthPitchSteps? Steps;
        public int Seed;
    }
}
