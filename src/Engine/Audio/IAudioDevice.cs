namespace Engine.Audio;

/// <summary>
/// What plays sound: the presenter's device in the window, <see cref="NullAudioDevice"/> headless. A voice
/// is one playing instance of a clip, named by a positive number (0 is "no voice"); many voices may share
/// one clip. The engine decides when a sound ends (from its own playback clock); the device only plays.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no sound output (the game runs silent).</summary>
    bool IsAvailable { get; }

    /// <summary>A new, stopped voice for <paramref name="clip"/>, or 0 when none can be made.</summary>
    int CreateVoice(AudioClip clip);

    void DestroyVoice(int voice);

    /// <summary>Volume 0..1, pitch (1 is the clip's own speed), pan -1 (left) .. 1 (right).</summary>
    void SetVoice(int voice, float volume, float pitch, float pan);

    /// <summary>Plays the voice from the start; a looping voice repeats until stopped.</summary>
    void Start(int voice, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame after the sources have been updated (for streaming and clean-up).</summary>
    void Update();
}
