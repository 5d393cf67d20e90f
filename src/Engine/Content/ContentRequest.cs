namespace Engine.Content;

/// <summary>An asynchronous read of a packaged asset. Completion is seen on the main thread, at the end of a frame.</summary>
public sealed class ContentRequest
{
    internal Task<byte[]>? Task;

    internal ContentRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; internal set; }

    /// <summary>Null when the read succeeded.</summary>
    public string? Error { get; internal set; }

    public byte[]? Data { get; internal set; }

    public string? Text => Data is null ? null : System.Text.Encoding.UTF8.GetString(Data);

    public event Action<ContentRequest>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
