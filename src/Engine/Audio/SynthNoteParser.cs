/*
 * Turns note text into notes placed in beats, and note names into frequencies. Parse walks the
 * tokens with a running beat count, which is the start of the next note and, at the end, the
 * track's length; TryMidi reads the pitches. The synthesiser parses while it validates and calls
 * MidiToFrequency later, once the transposition is added.
 */
using System.Globalization;

namespace Engine.Audio;

/// <summary>Reads the note text of a <see cref="SynthTrack"/> ("C4:1 E4+G4:0.5 R:1").</summary>
internal static class SynthNoteParser
{
    /// <summary>The notes in order and the track's length in beats; null and a message when the text is faulty.</summary>
    public static List<SynthNote>? Parse(string text, out float totalBeats, out string? error)
    {
        var notes = new List<SynthNote>();
        totalBeats = 0f;
        error = null;
        var tokens = (text ?? "").Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);
        foreach (var token in tokens)
        {
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            var pitchPart = colon < 0 ? token : token[..colon];
            var beats = 1f;
            // Written as !(beats > 0f) so that NaN, which the number parser accepts, is refused
            // too; "C4:" fails because nothing follows the colon.
            if (colon >= 0 && (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0f) || beats > 64f))
            {
                error = $"\"{token}\": the length after ':' must be a number of beats above 0 (at most 64).";
                return null;
            }
            if (pitchPart is "R" or "r" or "-")
            {
                totalBeats += beats;
                continue;
            }
            foreach (var pitch in pitchPart.Split('+'))
            {
                if (!TryMidi(pitch, out var midi))
                {
                    error = $"\"{token}\": \"{pitch}\" is not a note; write a letter A to G, an optional # or b, and an octave 0 to 8 (\"C4\", \"F#3\", \"Bb2\").";
                    return null;
                }
                // Chord pitches share one start, since the count moves on only after the loop:
                // "C4:1 E4+G4:0.5" puts C4 at beat 0, E4 and G4 at beat 1, and totals 1.5.
                notes.Add(new SynthNote(totalBeats, beats, midi));
            }
            totalBeats += beats;
        }
        return notes;
    }

    /// <summary>MIDI note number of "C4", "F#3", "Bb2" (C4 is 60, A4 is 69).</summary>
    public static bool TryMidi(string name, out float midi)
    {
        midi = 0f;
        if (name.Length < 2) return false;
        var semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 8) return false;
        // "Bb2" is 12 * 3 + 10 = 46. An accidental may cross the octave: "Cb4" gives 59, the same
        // as "B3".
        midi = 12 * (octave + 1) + semitone;
        return true;
    }

    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
