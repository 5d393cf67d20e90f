namespace LocalBridge;

/// <summary>
/// Faults the bridge can be told to make, for tests: from the configuration file's "faults" object at
/// <c>initialize</c>, or set by test code at any time (from any thread).
/// </summary>
public sealed class BridgeFaults
{
    private volatile int eventDelayMs;
    private volatile bool duplicatePurchaseVerified;
    private volatile bool loseAcknowledgement;
    private volatile bool stopAfterPayment;
    private volatile bool storeUnavailable;
    private volatile string? snapshotTimeout;
    private volatile bool expireSessionOnce;
    private volatile bool signOutFails;

    /// <summary>Each event waits this long on the event thread before it is delivered.</summary>
    public int EventDelayMs { get => eventDelayMs; set => eventDelayMs = Math.Max(0, value); }

    /// <summary>Every "PurchaseVerified" is reported twice.</summary>
    public bool DuplicatePurchaseVerified { get => duplicatePurchaseVerified; set => duplicatePurchaseVerified = value; }

    /// <summary><c>finishPurchase(key, true)</c> is dropped: the order stays unacknowledged.</summary>
    public bool LoseAcknowledgement { get => loseAcknowledgement; set => loseAcknowledgement = value; }

    /// <summary>A payment is taken but "PurchaseVerified" is never sent (as if the app died in between).</summary>
    public bool StopAfterPayment { get => stopAfterPayment; set => stopAfterPayment = value; }

    /// <summary>The store answers nothing: every operation fails with "STORE_UNAVAILABLE".</summary>
    public bool StoreUnavailable { get => storeUnavailable; set => storeUnavailable = value; }

    /// <summary>"build", "migrate", "apply" or "any": that snapshot call times out instead of reaching the game.</summary>
    public string? SnapshotTimeout { get => snapshotTimeout; set => snapshotTimeout = value; }

    /// <summary><c>signOut()</c> answers false and the account stays signed in.</summary>
    public bool SignOutFails { get => signOutFails; set => signOutFails = value; }

    /// <summary>The next redemption finds the sign-in expired ("AUTH_TOKEN_EXPIRED").</summary>
    public bool ExpireSessionOnce { get => expireSessionOnce; set => expireSessionOnce = value; }

    internal bool TimesOut(string call) => snapshotTimeout is { } s && (s == "any" || s == call);

    internal bool TakeExpiredSession()
    {
        if (!expireSessionOnce) return false;
        expireSessionOnce = false;
        return true;
    }
}
