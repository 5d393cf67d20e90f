using System.Collections.Concurrent;
using Engine.Platform;

namespace Game.Tests.Online;

/// <summary>
/// A scripted stand-in for the platform bridge: records every call by method name, answers booleans and texts
/// as configured, and sends events through the attached listener as the real bridge would, from any thread.
/// </summary>
internal sealed class FakeKernoBridge : IInteropObject
{
    public const string ClassName = "com.norvik.sdk.kerno.NorvikSdkKernoBridge";

    public readonly ConcurrentQueue<(string Method, object?[] Args)> Calls = new();

    public InteropProxy? Listener { get; private set; }

    public InteropProxy? SnapshotProvider { get; private set; }

    public int ListenersAttached { get; private set; }

    /// <summary>What <c>initialize</c> answers through the listener; null sends nothing.</summary>
    public string? InitResultPayload { get; set; } = "{\"ok\":true}";

    /// <summary>The events <c>bootstrap</c> sends, in order.</summary>
    public List<(string Event, string Payload)> BootstrapEvents { get; } =
    [
        ("LoginStateChanged", "{\"userId\":\"player-1\",\"state\":\"signed_in\"}"),
        ("CloudSyncStateChanged", "{\"state\":\"MERGING\"}"),
        ("CloudSyncStateChanged", "{\"state\":\"IDLE\"}"),
        ("BootstrapReady", "{}"),
    ];

    public bool InstallBuiltinUiResult { get; set; } = true;

    public bool SignOutResult { get; set; } = true;

    public Exception? ThrowOn { get; set; }

    public string? ThrowOnMethod { get; set; }

    /// <summary>False: calls are only counted (an allocation test's bridge that makes nothing of its own).</summary>
    public bool Recording { get; set; } = true;

    public int UnrecordedCalls { get; private set; }

    public int CallCount(string method) => Calls.Count(c => c.Method == method);

    /// <summary>Registers a factory that hands out this bridge.</summary>
    public FakeKernoBridge Register(InteropRegistry registry)
    {
        registry.Register(ClassName, _ => this);
        return this;
    }

    public void Send(string eventName, string payload) => Listener!.Invoke("onKernoEvent", [eventName, payload]);

    public object? Call(string method, params object?[] args)
    {
        if (!Recording)
        {
            UnrecordedCalls++;
            return null;
        }
        Calls.Enqueue((method, (object?[])args.Clone())); // a real bridge keeps no argument array past the call
        if (ThrowOn is not null && (ThrowOnMethod is null || ThrowOnMethod == method)) throw ThrowOn;
        switch (method)
        {
            case "attachKerno":
                Listener = (InteropProxy)args[0]!;
                ListenersAttached++;
                return null;
            case "initialize":
                if (InitResultPayload is not null) Send("OnInitResult", InitResultPayload);
                return null;
            case "installBuiltinUi":
                return InstallBuiltinUiResult;
            case "setSnapshotProvider":
                SnapshotProvider = (InteropProxy)args[0]!;
                return null;
            case "bootstrap":
                foreach (var (e, p) in BootstrapEvents) Send(e, p);
                return null;
            case "signOut":
                return SignOutResult;
            case "isSignedIn":
                return true;
            case "getUserId":
                return "player-1";
            default:
                return null;
        }
    }
}
