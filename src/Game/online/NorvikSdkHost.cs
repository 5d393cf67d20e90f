/*
 * Keeps the online state in static fields, so it survives scene changes until ResetForColdStart
 * empties it. Bridge events enter through PublishSdkEvent and go to each subscriber in turn; the
 * bootstrap is one of them and calls back into the publishing methods here to record what the
 * event meant. The cloud write gate starts closed and opens either when the start-up becomes ready
 * or when an IDLE or DIRTY state follows a MERGING one. An ERROR or LOAD_UNCERTAIN state shuts it
 * and blocks both ways until CloseCloudWriteGate clears the marks, and ForwardStop reaches the
 * bridge only while it is open.
 */
using Engine.Diagnostics;
using NorvikSDK;

namespace Brisko.NorvikSdk;

/// <summary>
/// The host state the online parts share: busy flags with their notifications, the start-up outcome, the
/// signed-in user, the cloud write gate, and a second fan-out of the bridge's events. Main thread only,
/// except subscribing, which is safe from any thread.
/// </summary>
public static class NorvikSdkHost
{
    /// <summary>
    /// Delegate lists are immutable, so Swap replaces the whole reference and a reader holding the
    /// old one can finish its walk undisturbed.
    /// </summary>
    private static Action<string, string>? onSdkEvent;
    private static Action<bool>? purchaseBusyChanged;
    private static Action<bool>? redeemBusyChanged;
    private static bool bootstrapReady;
    private static bool bootstrapBlocked;
    private static string currentUserId = "";
    private static string lastCloudSyncState = "";
    private static bool cloudWriteAllowed;
    private static bool cloudInitialMergeSeen;
    /// <summary>
    /// Sticky: a later IDLE does not clear it, only CloseCloudWriteGate does.
    /// </summary>
    private static bool cloudUncertainSeen;

    // Field-like events combine their subscriber lists with a compare-and-swap loop.
    public static event Action<string, string>? OnSdkEvent
    {
        add => Swap(ref onSdkEvent, value, add: true);
        remove => Swap(ref onSdkEvent, value, add: false);
    }

    public static event Action<bool>? PurchaseBusyChanged
    {
        add => Swap(ref purchaseBusyChanged, value, add: true);
        remove => Swap(ref purchaseBusyChanged, value, add: false);
    }

    public static event Action<bool>? RedeemBusyChanged
    {
        add => Swap(ref redeemBusyChanged, value, add: true);
        remove => Swap(ref redeemBusyChanged, value, add: false);
    }

    public static bool IsPurchaseBusy { get; private set; }

    public static bool IsRedeemBusy { get; private set; }

    /// <summary>
    /// Ready and blocked are never both true; both are false until an outcome is published and
    /// again after a cold restart.
    /// </summary>
    public static bool IsBootstrapReady => bootstrapReady;

    public static bool IsBootstrapBlocked => bootstrapBlocked;

    public static bool CloudWriteAllowed => cloudWriteAllowed;

    public static bool CloudInitialMergeSeen => cloudInitialMergeSeen;

    public static string LastCloudSyncState => lastCloudSyncState;

    public static bool CloudUncertainSeen => cloudUncertainSeen;

    /// <summary>
    /// Looked up on each use; while there is no platform it is null and messages are dropped.
    /// </summary>
    private static Log? Log => NorvikSdkKerno.Platform?.Log;

    public static string GetUserId() => currentUserId;

    /// <summary>
    /// Null is stored as empty, so GetUserId never returns null.
    /// </summary>
    public static void SetUserId(string? userId) => currentUserId = userId ?? "";

    public static void PublishSdkEvent(string eventName, string payloadJson)
    {
        // The list is read once: a handler that subscribes or unsubscribes during the walk changes
        // only later events.
        var subscribers = Volatile.Read(ref onSdkEvent);
        if (subscribers is null) return;
        // Walked without a copy of the list: events come in play.
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            // Caught per subscriber, so one that throws does not keep the event from those after
            // it.
            try
            {
                subscriber(eventName, payloadJson);
            }
            catch (Exception e)
            {
                Log?.Error("[NorvikSDK] event handler failed for " + eventName + ": " + e);
            }
        }
    }

    public static void PublishPurchaseBusy(bool busy)
    {
        // Set before the handlers run, so one that reads IsPurchaseBusy sees the new value.
        // Publishing an unchanged value still notifies.
        IsPurchaseBusy = busy;
        Publish(purchaseBusyChanged, busy, "[NorvikSDK] purchase-busy handler failed: ");
    }

    public static void PublishRedeemBusy(bool busy)
    {
        IsRedeemBusy = busy;
        Publish(redeemBusyChanged, busy, "[NorvikSDK] redeem-busy handler failed: ");
    }

    public static void PublishBootstrapReady()
    {
        bootstrapReady = true;
        bootstrapBlocked = false;
    }

    public static void PublishBootstrapBlocked()
    {
        bootstrapReady = false;
        bootstrapBlocked = true;
        // Clears the permission only; the merge and uncertainty marks stay as they are.
        cloudWriteAllowed = false;
    }

    /// <summary>
    /// Forgets the evidence along with the permission, so the next start-up has to earn the gate
    /// from its own cloud states.
    /// </summary>
    public static void CloseCloudWriteGate()
    {
        cloudWriteAllowed = false;
        cloudInitialMergeSeen = false;
        cloudUncertainSeen = false;
        lastCloudSyncState = "";
    }

    /// <summary>Opens the gate when the start-up became ready, unless the cloud state was in doubt during it.</summary>
    public static void OpenCloudWriteGateFromBootstrapReady()
    {
        // For example LOAD_UNCERTAIN followed by BootstrapReady returns here with the gate still
        // closed, since writing could replace a cloud copy whose content is unknown.
        if (cloudUncertainSeen)
        {
            Log?.Warning("[NorvikSDK cloud] BootstrapReady arrived after ERROR/LOAD_UNCERTAIN (lastState=" + lastCloudSyncState +
                "); keeping the cloud write gate CLOSED for this session.");
            return;
        }
        // No MERGING state is needed on this path; the ready event is enough.
        cloudWriteAllowed = true;
    }

    public static void PublishCloudSyncState(string? state, string? errorCode, string? unmatchedFields)
    {
        state ??= "";
        lastCloudSyncState = state;
        // Logged before the switch, so the line shows the gate as it was when the state arrived:
        // an IDLE that opens it is still logged with cloudWriteAllowed=False.
        Log?.Info(CloudSyncStateMessage(state, errorCode, unmatchedFields));
        // A state not listed is recorded and logged but leaves the gate alone.
        switch (state)
        {
            case "MERGING":
                cloudInitialMergeSeen = true;
                break;
            case "IDLE":
            case "DIRTY":
                // MERGING then IDLE opens the gate; IDLE alone does not, and neither does MERGING,
                // ERROR, IDLE.
                if (cloudInitialMergeSeen && !cloudUncertainSeen) cloudWriteAllowed = true;
                break;
            case "ERROR":
            case "LOAD_UNCERTAIN":
                cloudWriteAllowed = false;
                cloudUncertainSeen = true;
                break;
        }
    }

    // The last few state lines, for states that come back in play (dirty, idle) without a new text each time.
    private static readonly CloudSyncLine[] CloudSyncLines = new CloudSyncLine[4];
    /// <summary>
    /// The slot to overwrite next; it runs from 0 to 3 and round again, so the oldest line is the
    /// one replaced.
    /// </summary>
    private static int nextCloudSyncLine;

    /// <summary>
    /// Holds every input of the text, the gate included, because a line may be reused only when all
    /// of them match.
    /// </summary>
    private sealed record CloudSyncLine(string State, string? ErrorCode, string? UnmatchedFields, bool WriteAllowed, string Text);

    private static string CloudSyncStateMessage(string state, string? errorCode, string? unmatchedFields)
    {
        // The array doubles as the lock object; ResetForColdStart takes the same lock to clear it.
        lock (CloudSyncLines)
        {
            foreach (var line in CloudSyncLines)
            {
                // Slots are null until first filled. A null and an empty error code count as
                // different here although they give the same text, which costs a slot but not a
                // wrong line.
                if (line is not null && line.WriteAllowed == cloudWriteAllowed && string.Equals(line.State, state, StringComparison.Ordinal)
                    && string.Equals(line.ErrorCode, errorCode, StringComparison.Ordinal)
                    && string.Equals(line.UnmatchedFields, unmatchedFields, StringComparison.Ordinal))
                {
                    return line.Text;
                }
            }
            // A DIRTY state without errors and with the gate open ends in "state=DIRTY
            // errorCode=(none) cloudWriteAllowed=True"; unmatched fields appear only when there
            // are some.
            var text = "[NorvikSDK cloud sync] state=" + state +
                " errorCode=" + (string.IsNullOrEmpty(errorCode) ? "(none)" : errorCode) +
                (string.IsNullOrEmpty(unmatchedFields) ? "" : " unmatchedFields=" + unmatchedFields) +
                " cloudWriteAllowed=" + (cloudWriteAllowed ? "True" : "False");
            CloudSyncLines[nextCloudSyncLine] = new CloudSyncLine(state, errorCode, unmatchedFields, cloudWriteAllowed, text);
            nextCloudSyncLine = (nextCloudSyncLine + 1) % CloudSyncLines.Length;
            return text;
        }
    }

    /// <summary>Lets the bridge write the cloud copy before going to the background, once the gate is open.</summary>
    public static bool ForwardStop()
    {
        // The result tells the caller whether the stop reached the bridge.
        if (!cloudWriteAllowed)
        {
            Log?.Info("[NorvikSDK cloud] skipping OnHostStop('background'): the first cloud sync has not finished yet.");
            return false;
        }
        NorvikSdkBridge.OnHostStop();
        return true;
    }

    /// <summary>
    /// This and the forwards below pass straight through without asking the gate; only ForwardStop
    /// does.
    /// </summary>
    public static void ForwardResume() => NorvikSdkBridge.OnHostResume();

    public static void ForwardPause() => NorvikSdkBridge.OnHostPause();

    public static void ForwardDestroy() => NorvikSdkBridge.OnHostDestroy();

    public static void MarkCloudDirty(string reason) => NorvikSdkBridge.MarkCloudDirty(reason);

    public static void SaveCloudNow(string reason) => NorvikSdkBridge.SaveCloudNow(reason);

    /// <summary>Empties the host state for the cold restart; busy flags drop without notifying anyone.</summary>
    public static void ResetForColdStart()
    {
        bootstrapReady = false;
        bootstrapBlocked = false;
        currentUserId = "";
        IsPurchaseBusy = false;
        IsRedeemBusy = false;
        CloseCloudWriteGate();
        // Everyone has to subscribe again after this. The bootstrap unsubscribes itself
        // beforehand, which keeps its own eventsSubscribed flag in step with the emptied list.
        Volatile.Write(ref onSdkEvent, null);
        Volatile.Write(ref purchaseBusyChanged, null);
        Volatile.Write(ref redeemBusyChanged, null);
        lock (CloudSyncLines)
        {
            Array.Clear(CloudSyncLines);
            nextCloudSyncLine = 0;
        }
    }

    /// <summary>
    /// Works on the list as it was when the caller passed it, and logs a throwing handler under the
    /// caller's failure text before going on to the next.
    /// </summary>
    private static void Publish(Action<bool>? subscribers, bool value, string failure)
    {
        if (subscribers is null) return;
        foreach (var subscriber in Delegate.EnumerateInvocationList(subscribers))
        {
            try
            {
                subscriber(value);
            }
            catch (Exception e)
            {
                Log?.Error(failure + e);
            }
        }
    }

    private static void Swap<T>(ref T? field, T? value, bool add) where T : Delegate
    {
        while (true)
        {
            var current = Volatile.Read(ref field);
            // Removing the last subscriber gives null, which the publishing methods treat as
            // nobody listening.
            var next = (T?)(add ? Delegate.Combine(current, value) : Delegate.Remove(current, value));
            // Stores only if the field still holds what was read. When two threads add at once,
            // the loser sees a different value, loops and combines with the winner's list, so
            // neither handler is lost.
            if (Interlocked.CompareExchange(ref field, next, current) == current) return;
        }
    }
}
