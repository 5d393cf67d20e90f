namespace Engine.Content;

/// <summary>
/// Reads the packaged assets under the content root. "Resources" paths ("Config/RechargeProductCatalog")
/// map to content/Resources/…; <c>file://</c> URLs and paths under the root are read asynchronously.
/// Paths never leave the content root.
/// </summary>
public sealed class ContentLoader
{
    private readonly World world;
    private readonly List<ContentRequest> running = new();

    public ContentLoader(string root, World world)
    {
        Root = Path.GetFullPath(root);
        this.world = world;
    }

    public string Root { get; }

    /// <summary>The "content" folder beside the executable, or the repository's while developing.</summary>
    public static string DefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "CorvelRunner.slnx"))) return candidate;
        }
        return beside;
    }

    /// <summary>The URL of a packaged asset ("StreamingAssets/config/x.json"), for <see cref="Request"/>.</summary>
    public string UrlOf(string relativePath) => new Uri(Path.Combine(Root, relativePath)).AbsoluteUri;

    /// <summary>Resolves a path relative to the root; null when it would leave the root.</summary>
    public string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A text asset from Resources, by its path without extension (".json" or ".txt" is tried).</summary>
    public string? LoadResourceText(string resourcePath)
    {
        foreach (var ext in ResourceExtensions)
        {
            var file = Resolve(Path.Combine("Resources", resourcePath + ext));
            if (file is not null && File.Exists(file)) return ReadText(file);
        }
        return null;
    }

    public bool ResourceExists(string resourcePath)
    {
        foreach (var ext in ResourceExtensions)
        {
            var file = Resolve(Path.Combine("Resources", resourcePath + ext));
            if (file is not null && File.Exists(file)) return true;
        }
        return false;
    }

    /// <summary>Reads a file under the root at once; null when it is missing or outside the root.</summary>
    public string? LoadText(string relativePath)
    {
        var file = Resolve(relativePath);
        return file is not null && File.Exists(file) ? ReadText(file) : null;
    }

    /// <summary>Starts reading a <c>file://</c> URL (or a path under the root) on a worker thread.</summary>
    public ContentRequest Request(string url)
    {
        var request = new ContentRequest(url);
        string? file = null;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile)
        {
            file = uri.LocalPath;
        }
        else if (!url.Contains("://", StringComparison.Ordinal))
        {
            file = Resolve(url);
        }
        if (file is null)
        {
            request.Error = $"Unsupported or unsafe address: {url}";
            request.Task = System.Threading.Tasks.Task.FromResult(Array.Empty<byte>());
        }
        else
        {
            request.Task = System.Threading.Tasks.Task.Run(() => File.ReadAllBytes(file));
        }
        running.Add(request);
        return request;
    }

    internal void CompleteFinishedRequests()
    {
        if (running.Count == 0) return;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Task!.IsCompleted) continue;
            running.RemoveAt(i--);
            if (r.Error is null)
            {
                if (r.Task.IsCompletedSuccessfully) r.Data = r.Task.Result;
                else r.Error = r.Task.Exception?.GetBaseException().Message ?? "The read was cancelled.";
            }
            try { r.Finish(); }
            catch (Exception e) { world.Log.Exception(e); }
        }
    }

    private static readonly string[] ResourceExtensions = [".json", ".txt", ""];

    private static string ReadText(string file) => File.ReadAllText(file);
}
