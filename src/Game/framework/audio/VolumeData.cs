namespace Corvel;

/// <summary>One stored volume of the "audio" record.</summary>
public sealed class VolumeData
{
    public AudioType AudioType;
    public float Volume;

    public VolumeData()
    {
    }

    public VolumeData(AudioType audioType, float volume)
    {
        AudioType = audioType;
        Volume = volume;
    }
}
