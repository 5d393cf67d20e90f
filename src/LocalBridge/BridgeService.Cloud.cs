namespace LocalBridge;

public sealed partial class BridgeService
{
    /// <summary>Thrown for a snapshot call that did not give what the merge needs.</summary>
    private sealed class SnapshotCallException(string errorCode, string message, Exception? inner = null) : Exception(message, inner)
    {
        public string ErrorCode { get; } = errorCode;
    }

    internal void MarkCloudDirty(string? reason)
    {
        bool changed;
        lock (sessionGate)
        {
            changed = bootstrapped && !cloudDirty;
            if (bootstrapped) cloudDirty = true;
        }
        if (changed) Send("CloudSyncStateChanged", DirtyPayload(reason ?? ""));
    }

    // The payload of a change to dirty, made once per reason: the game marks the copy dirty in play, on the frame thread.
    private readonly Dictionary<string, string> dirtyPayloads = new(StringComparer.Ordinal);

    private string DirtyPayload(string reason)
    {
        lock (dirtyPayloads)
        {
            if (dirtyPayloads.TryGetValue(reason, out var known)) return known;
            var payload = Payload.Of(("state", "DIRTY"), ("reason", reason));
            // Reasons are a handful of fixed texts; an unexpected stream of new ones is not kept.
            if (dirtyPayloads.Count < 64) dirtyPayloads[reason] = payload;
            return payload;
        }
    }

    internal void SaveCloudNow(string? reason) => worker.Post(() =>
    {
        bool ready;
        lock (sessionGate) ready = bootstrapped && signedIn is not null;
        if (ready) SaveCloud(reason ?? "");
        else Log($"saveCloudNow({reason}) before start-up finished: nothing to write yet.");
    });

    internal string? GetCachedRemoteSnapshot()
    {
        lock (sessionGate) return cachedRemote;
    }

    private bool NeedsCloudWrite()
    {
        lock (sessionGate) return bootstrapped && cloudDirty && signedIn is not null;
    }

    /// <summary>
    /// The first merge of a start-up: the account's cloud copy (migrated when older), this device's snapshot,
    /// the merge, its application in the game, and the merged copy stored. A failing step is reported and the
    /// start-up goes on: the game keeps its local progress and its cloud write gate stays closed.
    /// </summary>
    private void FirstCloudMerge(BridgeStore s, Account account)
    {
        Send("CloudSyncStateChanged", Payload.Of(("state", "MERGING")));
        try
        {
            var remote = s.GetCloudCopy(account.UserId);
            var remoteJson = remote?.Json;
            if (remote is not null && remote.Schema < SnapshotMerge.SchemaVersion) remoteJson = CallProvider("migrate", "migrateSnapshot", remote.Json);
            var local = CallProvider("build", "buildSnapshot");
            string merged;
            try
            {
                merged = SnapshotMerge.Merge(remoteJson, local!, account.UserId);
            }
            catch (FormatException e)
            {
                Warn("The first cloud merge could not read a copy: " + e.Message);
                Send("CloudSyncStateChanged", Payload.Of(("state", "LOAD_UNCERTAIN"), ("errorCode", "SNAPSHOT_UNREADABLE")));
                return;
            }
            CallProvider("apply", "applySnapshot", merged);
            var stored = s.UpdateCloudCopy(account.UserId,
                current => current is null || current.Revision == remote?.Revision || current.Schema < SnapshotMerge.SchemaVersion
                    ? (SnapshotMerge.SchemaVersion, merged)
                    : (SnapshotMerge.SchemaVersion, SnapshotMerge.Merge(current.Json, merged, account.UserId)),
                Now);
            lock (sessionGate)
            {
                cachedRemote = stored.Json;
                cloudDirty = false;
            }
            Send("CloudSyncStateChanged", Payload.Of(("state", "IDLE"), ("revision", stored.Revision)));
        }
        catch (SnapshotCallException e)
        {
            Warn(e.Message);
            Send("CloudSyncStateChanged", Payload.Of(("state", "ERROR"), ("errorCode", e.ErrorCode), ("message", e.Message)));
        }
    }

    /// <summary>Writes the cloud copy now: this device's snapshot merged into the stored one.</summary>
    private void SaveCloud(string reason)
    {
        var account = SignedIn;
        if (account is null) return;
        try
        {
            var s = OpenStore();
            var stored = s.GetCloudCopy(account.UserId);
            var remoteJson = stored is not null && stored.Schema < SnapshotMerge.SchemaVersion ? CallProvider("migrate", "migrateSnapshot", stored.Json) : null;
            var local = CallProvider("build", "buildSnapshot")!;
            var copy = s.UpdateCloudCopy(account.UserId,
                current => (SnapshotMerge.SchemaVersion, SnapshotMerge.Merge(
                    current is null ? null : current.Schema < SnapshotMerge.SchemaVersion ? remoteJson : current.Json, local, account.UserId)),
                Now);
            lock (sessionGate)
            {
                cachedRemote = copy.Json;
                cloudDirty = false;
            }
            Send("CloudSyncStateChanged", Payload.Of(("state", "IDLE"), ("reason", reason), ("revision", copy.Revision)));
        }
        catch (SnapshotCallException e)
        {
            Warn(e.Message);
            Send("CloudSyncStateChanged", Payload.Of(("state", "ERROR"), ("errorCode", e.ErrorCode), ("message", e.Message)));
        }
        catch (FormatException e)
        {
            Warn("The cloud copy could not be merged: " + e.Message);
            Send("CloudSyncStateChanged", Payload.Of(("state", "ERROR"), ("errorCode", "SNAPSHOT_UNREADABLE"), ("message", e.Message)));
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            Send("CloudSyncStateChanged", Payload.Of(("state", "ERROR"), ("errorCode", e.ErrorCode), ("message", e.Message)));
        }
    }

    /// <summary>Calls the game's snapshot provider on this thread; whatever it throws becomes one error code.</summary>
    private string? CallProvider(string call, string method, params object?[] args)
    {
        var code = call switch { "build" => "SNAPSHOT_BUILD_FAILED", "migrate" => "SNAPSHOT_MIGRATE_FAILED", _ => "SNAPSHOT_APPLY_FAILED" };
        if (Faults.TimesOut(call)) throw new SnapshotCallException("SNAPSHOT_TIMEOUT", $"The snapshot call {method} timed out.");
        var p = provider ?? throw new SnapshotCallException("NO_SNAPSHOT_PROVIDER", "No snapshot provider was set.");
        try
        {
            var result = p.Invoke(method, args);
            if (method != "applySnapshot" && result is not string { Length: > 0 }) throw new SnapshotCallException(code, $"The snapshot call {method} answered no snapshot.");
            return result as string;
        }
        catch (SnapshotCallException)
        {
            throw;
        }
        catch (Exception e)
        {
            var message = e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message;
            throw new SnapshotCallException(message.Contains("timed out", StringComparison.OrdinalIgnoreCase) ? "SNAPSHOT_TIMEOUT" : code,
                $"The snapshot call {method} failed: {message}", e);
        }
    }
}
