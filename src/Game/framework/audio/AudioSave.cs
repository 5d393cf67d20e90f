namespace Corvel;

/// <summary>The save record "audio": the music and sound volumes.</summary>
public sealed class AudioSave : ISaveObject
{
    public const string SAVE_NAME = "audio";

    public VolumeData[] VolumeDatas = [];

    private static readonly AudioType[] Types = Enum.GetValues<AudioType>();

    /// <summary>One entry per audio type, in enumeration order, with its current volume.</summary>
    public void Flush()
    {
        var data = VolumeDatas;
        if (data is null || data.Length != Types.Length) data = new VolumeData[Types.Length];
        for (var i = 0; i < Types.Length; i++)
        {
            var volume = AudioController.GetVolume(Types[i]);
            if (data[i] is { } entry)
            {
                entry.AudioType = Types[i];
                entry.Volume = volume;
            }
            else
            {
                data[i] = new VolumeData(Types[i], volume);
            }
        }
        VolumeDatas = data;
    }
}
