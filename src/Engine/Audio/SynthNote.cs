namespace Engine.Audio;

/// <summary>One note (or one pitch of a chord) of a track, placed in beats.</summary>
internal readonly record struct SynthNote(float StartBeat, float Beats, float Midi);
