namespace Engine.Platform;

/// <summary>
/// Focus, pause and quit notifications from the host, delivered on the main thread at the end of a frame,
/// and the few things the game may ask of the host: quitting and opening a web link.
/// </summary>
public sealed class ApplicationEvents
{
    private readonly World world;
    private readonly Queue<(int kind, bool value)> queued = new();

    internal ApplicationEvents(World world) => this.world = world;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    /// <summary>Opens http and https links with the system opener; anything else is refused.</summary>
    public IBrowserOpener BrowserOpener { get; set; } = new SystemBrowserOpener();

    public void NotifyFocus(bool focused) => queued.Enqueue((0, focused));

    public void NotifyPause(bool paused) => queued.Enqueue((1, paused));

    /// <summary>Asks the host to end the process after this frame; <see cref="Quitting"/> is raised first.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        RaiseQuitting();
    }

    /// <summary>Raises <see cref="Quitting"/> when the host closes (window closed, frame limit reached).</summary>
    public void NotifyQuitting()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        RaiseQuitting();
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            world.Log.Warning($"Refused to open a link that is not http or https: {url}");
            return false;
        }
        return BrowserOpener.Open(uri);
    }

    internal void DeliverQueued()
    {
        while (queued.Count > 0)
        {
            var (kind, value) = queued.Dequeue();
            try
            {
                if (kind == 0)
                {
                    if (IsFocused == value) continue;
                    IsFocused = value;
                    FocusChanged?.Invoke(value);
                }
                else
                {
                    if (IsPaused == value) continue;
                    IsPaused = value;
                    PauseChanged?.Invoke(value);
                }
            }
            catch (Exception e)
            {
                world.Log.Exception(e);
            }
        }
    }

    private void RaiseQuitting()
    {
        try { Quitting?.Invoke(); }
        catch (Exception e) { world.Log.Exception(e); }
    }
}
