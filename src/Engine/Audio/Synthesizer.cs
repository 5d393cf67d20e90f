namespace Engine.Audio;

/// <summary>
/// Makes <see cref="AudioClip"/>s from <see cref="SynthDescription"/>s, so the game needs no recorded
/// sound files. The same description always gives the same samples (noise is seeded).
/// </summary>
public static class Synthesizer
{
    private const float EndFadeSeconds = 0.003f;

    /// <summary>Renders a description; a description that breaks a rule gives null and the reason.</summary>
    public static AudioClip? Render(string name, SynthDescription description, out string? error)
    {
        error = Validate(description, out var trackNotes, out var length);
        if (error is not null) return null;
        var d = description;
        var rate = d.SampleRate;
        var count = Math.Max(1, (int)MathF.Round(length * rate));
        var buffer = new float[count];

        for (var i = 0; i < d.Layers.Length; i++)
        {
            var layer = d.Layers[i];
            var start = Math.Max(0f, layer.Start);
            var duration = layer.Duration ?? length - start;
            var voice = new Voice
            {
                Wave = layer.Wave, Duty = layer.Duty, Volume = layer.Volume,
                From = layer.Frequency, To = layer.FrequencyEnd ?? layer.Frequency, Sweep = layer.Sweep,
                Envelope = layer.Envelope, Vibrato = layer.Vibrato, Tremolo = layer.Tremolo,
                LowPass = layer.LowPass, LowPassEnd = layer.LowPassEnd ?? layer.LowPass,
                Steps = layer.PitchSteps, Seed = layer.Seed,
            };
            RenderVoice(buffer, rate, start, duration, voice, d.Loop);
        }

        var beat = 60f / d.Tempo;
        for (var t = 0; t < d.Tracks.Length; t++)
        {
            var track = d.Tracks[t];
            var notes = trackNotes[t];
            for (var n = 0; n < notes.Count; n++)
            {
                var note = notes[n];
                var frequency = SynthNoteParser.MidiToFrequency(note.Midi + track.Transpose);
                var voice = new Voice
                {
                    Wave = track.Wave, Duty = track.Duty, Volume = track.Volume,
                    From = frequency, To = frequency, Sweep = SynthSweep.Exponential,
                    Envelope = track.Envelope, Vibrato = track.Vibrato, Tremolo = track.Tremolo,
                    LowPass = track.LowPass, LowPassEnd = track.LowPass, Seed = track.Seed + n,
                };
                RenderVoice(buffer, rate, note.StartBeat * beat, note.Beats * beat * Math.Clamp(track.Gate, 0.05f, 1f), voice, d.Loop);
            }
        }

        if (!d.Loop)
        {
            // Whatever the layers did, a one-shot sound ends in silence.
            var fade = Math.Min(count, Math.Max(1, (int)(EndFadeSeconds * rate)));
            for (var i = 0; i < fade; i++) buffer[count - 1 - i] *= i / (float)fade;
        }
        Normalize(buffer, Mathf.Clamp01(d.Volume));
        return new AudioClip(name, buffer, rate);
    }

    /// <summary>The length in seconds a valid description renders to.</summary>
    public static float LengthOf(SynthDescription description)
    {
        Validate(description, out _, out var length);
        return length;
    }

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
        if (!(d.Tempo >= 20f && d.Tempo <= 400f)) return "\"tempo\" must be between 20 and 400 beats per minute.";
        var nyquist = d.SampleRate / 2f;
        for (var i = 0; i < d.Layers.Length; i++)
        {
            var l = d.Layers[i];
            if (l is null) return $"Layer {i + 1} is null.";
            var min = l.Wave == SynthWave.Noise ? 0f : 1f;
            if (!(l.Frequency >= min && l.Frequency < nyquist) || l.FrequencyEnd is { } e && !(e >= min && e < nyquist))
                return $"Layer {i + 1}: frequencies must be between {min} and {nyquist} Hz.";
            if (l.Wave != SynthWave.Noise && l.Sweep == SynthSweep.Exponential && l.FrequencyEnd is <= 0f) return $"Layer {i + 1}: an exponential sweep needs frequencies above 0.";
            if (l.Start < 0f || l.Duration is { } ld && !(ld > 0f)) return $"Layer {i + 1}: \"start\" cannot be negative and \"duration\" must be above 0.";
            var problem = CheckShaping(l.Envelope, l.LowPass, l.LowPassEnd, l.Volume);
            if (problem is not null) return $"Layer {i + 1}: {problem}";
            if (l.PitchSteps is { } p && (p.Semitones is null || p.Semitones.Length == 0 || !(p.StepTime > 0f)))
                return $"Layer {i + 1}: \"pitchSteps\" needs at least one semitone value and a \"stepTime\" above 0.";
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
            length = Math.Max(length, beats * beat);
        }
        if (!(length > 0f)) return "The sound has no length.";
        if (length > SynthDescription.MaxLength) return $"The sound is {length:0.#} s long; at most {SynthDescription.MaxLength:0} s are allowed.";
        return null;
    }

    private static string? CheckShaping(SynthEnvelope? envelope, float? lowPass, float? lowPassEnd, float volume)
    {
        if (envelope is null) return "\"envelope\" cannot be null.";
        if (envelope.Attack < 0f || envelope.Decay < 0f || envelope.Release < 0f || float.IsNaN(envelope.Attack + envelope.Decay + envelope.Release))
            return "envelope times cannot be negative.";
        if (!(envelope.Sustain >= 0f && envelope.Sustain <= 1f)) return "the envelope's \"sustain\" is a level between 0 and 1.";
        if (lowPass is { } lp && !(lp > 0f) || lowPassEnd is { } lpe && !(lpe > 0f)) return "a low-pass cut-off must be above 0 Hz.";
        if (!(volume >= 0f && volume <= 4f)) return "\"volume\" must be between 0 and 4.";
        return null;
    }

    private static void RenderVoice(float[] buffer, int rate, float start, float duration, in Voice v, bool wrap)
    {
        var total = buffer.Length;
        var first = (int)MathF.Round(start * rate);
        var samples = (int)(duration * rate);
        if (samples <= 0 || (!wrap && first >= total)) return;

        var env = v.Envelope;
        // Envelopes always start and end in silence, however short the note.
        var attack = Math.Max(env.Attack, 0.001f);
        var release = Math.Max(env.Release, 0.001f);
        var decay = env.Decay;
        var shape = attack + decay + release;
        if (shape > duration)
        {
            var k = duration / shape;
            attack *= k;
            decay *= k;
            release *= k;
        }

        var noise = (uint)(v.Seed * 747796405 + 2891336453u);
        if (noise == 0) noise = 1;
        var held = 0f;
        double phase = 0;
        float lp1 = 0f, lp2 = 0f;
        var dtRate = 1f / rate;
        var ratio = v.From > 0f && v.To > 0f ? v.To / v.From : 1f;

        for (var s = 0; s < samples; s++)
        {
            var index = first + s;
            if (index >= total)
            {
                if (!wrap) break;
                index %= total;
            }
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
                var cutoff = v.LowPassEnd is { } cutoffEnd && cutoffEnd != cutoffStart
                    ? cutoffStart * MathF.Pow(cutoffEnd / cutoffStart, u)
                    : cutoffStart;
                var a = 1f - MathF.Exp(-MathF.Tau * Math.Min(cutoff, rate * 0.45f) * dtRate);
                lp1 += a * (x - lp1);
                lp2 += a * (lp1 - lp2);
                x = lp2;
            }

            float gain;
            if (t < attack) gain = t / attack;
            else if (t < attack + decay) gain = 1f - (1f - env.Sustain) * ((t - attack) / decay);
            else gain = env.Sustain;
            var left = duration - t;
            if (left < release) gain *= Math.Max(0f, left / release - dtRate / release);
            if (v.Tremolo is { } trem) gain *= 1f - Mathf.Clamp01(trem.Depth) * (0.5f - 0.5f * MathF.Cos(MathF.Tau * trem.Rate * t));

            buffer[index] += x * gain * v.Volume;
        }
    }

    private static void Normalize(float[] buffer, float target)
    {
        var peak = 0f;
        for (var i = 0; i < buffer.Length; i++) peak = Math.Max(peak, MathF.Abs(buffer[i]));
        if (peak <= 0f) return;
        var k = target / peak;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i] * k, -1f, 1f);
    }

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
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    private struct Voice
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
