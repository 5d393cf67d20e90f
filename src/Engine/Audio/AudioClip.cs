namespace Engine.Audio;

/// <summary>
/// A mono sound: samples in -1..1 at a sample rate. Most clips hold their samples in memory; a streamed clip (a
/// synthesised music loop) makes them as it plays, through <see cref="OpenReader"/>, and renders them whole only
/// when <see cref="Samples"/> is asked for. Clips are immutable and can be shared.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? renderWhole;
    private readonly Func<AudioClipReader>? openStream;
    private float[]? samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name ?? "";
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A streamed clip of <paramref name="sampleCount"/> samples: both functions must give the same samples.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> renderWhole, Func<AudioClipReader> openReader)
    {
        ArgumentNullException.ThrowIfNull(renderWhole);
        ArgumentNullException.ThrowIfNull(openReader);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? "";
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        this.renderWhole = renderWhole;
        openStream = openReader;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>True when the samples are made as the clip plays rather than held in memory.</summary>
    public bool IsStreamed => openStream is not null;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Every sample; a streamed clip is rendered whole (and kept) the first time they are asked for.</summary>
    public ReadOnlySpan<float> Samples => samples ??= renderWhole!();

    /// <summary>A reader from the first sample that goes round to the start at the end, as a loop plays.</summary>
    public AudioClipReader OpenReader() => openStream is not null ? openStream() : new HeldSamplesReader(samples!);

    public override string ToString() => Name;

    private sealed class HeldSamplesReader(float[] samples) : AudioClipReader
    {
        private int cursor;

        public override void Read(Span<float> destination)
        {
            if (samples.Length == 0)
            {
                destination.Clear();
                return;
            }
            while (!destination.IsEmpty)
            {
                var n = Math.Min(destination.Length, samples.Length - cursor);
                samples.AsSpan(cursor, n).CopyTo(destination);
                cursor += n;
                if (cursor >= samples.Length) cursor = 0;
                destination = destination[n..];
            }
        }
    }
}

/// <summary>Reads a clip's samples in order, round and round: what a looping voice plays.</summary>
public abstract class AudioClipReader
{
    /// <summary>Fills <paramref name="destination"/> with the next samples, going on from the clip's start after its end.</summary>
    public abstract void Read(Span<float> destination);
}
