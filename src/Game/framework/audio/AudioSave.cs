namespace Corvel;

/// <summary>The save record "audio": the music and sound volumes.</summary>
public sealed class AudioSave : ISaveObject
{
    public const string SAVE_NAME = "audio";

    public VolumeData[] VolumeDatas = [];

    /// <summary>One entry per audio type, in enumeration order, with its current volume.</summary>
    public void Flush()
    {
        var types = Enum.GetValues<AudioType>();
        var data = new VolumeData[types.Length];
        for (var i = 0; i < types.Length; i++) data[i] = new VolumeData(types[i], AudioController.GetVolume(types[i]));
        VolumeDatas = data;
    }
}
