/*
 * Runs a gift code attempt from the typed text to the reported outcome. StartRedeemAttempt sends
 * the code and sets a deadline; the answer reaches HandleRedeemResult, which grants the reward,
 * reports a refusal or starts a sign-in. HandleLoginStateChanged then replays the code or gives
 * up, while Update ends an attempt whose deadline has passed. Outcomes go through
 * PublishRedeemOutcome, which clears the shared attempt fields before it tells the host and the
 * overlay.
 */
using System.Text.Json;
using Brisko.Online;
using Engine;

namespace Brisko.NorvikSdk;

// Gift codes: one attempt at a time, granted once per account through the ledger; an expired sign-in is
// repaired once per attempt by an interactive sign-in and a replay of the same code; a watchdog ends an
// attempt that gets no answer in time.
public sealed partial class BriskoNorvikSdkBootstrap : IUpdatable
{
    /// <summary>
    /// Kept for the replay after a sign-in; null once the attempt is cleared.
    /// </summary>
    private string? pendingRedeemCode;
    /// <summary>
    /// Limits an attempt to one sign-in. StartRedeemAttempt and ClearRedeemState leave it alone;
    /// BeginRedeem and ResetRedeemRetry reset it.
    /// </summary>
    private bool redeemRetriedAfterAuth;
    private bool redeemAwaitingRelogin;
    private bool redeemAttemptActive;
    /// <summary>
    /// Measured on the RealtimeSinceStartup clock, in seconds.
    /// </summary>
    private double redeemDeadline;

    /// <summary>Time limits of an attempt, in real seconds; tests shorten them.</summary>
    internal double redeemTimeout = RedeemTimeoutSeconds;
    internal double redeemReloginTimeout = RedeemReloginTimeoutSeconds;

    public bool RedeemAttemptActive => redeemAttemptActive;

    public bool RedeemAwaitingRelogin => redeemAwaitingRelogin;

    /// <summary>Whether a typed code is refused before anything is sent; <paramref name="message"/> says why.</summary>
    public static bool IsRedeemInputRejected(string? code, out string message)
    {
        // Length is judged after trimming, and null counts as empty. A code of exactly
        // MaxRedeemCodeLength characters passes. The trimmed text is not handed back.
        var trimmed = (code ?? "").Trim();
        if (trimmed.Length == 0)
        {
            message = "Enter a gift code first.";
            return true;
        }
        if (trimmed.Length > MaxRedeemCodeLength)
        {
            message = "This gift code is too long.";
            return true;
        }
        message = "";
        return false;
    }

    public void BeginRedeem(string code)
    {
        redeemRetriedAfterAuth = false;
        StartRedeemAttempt(code);
    }

    /// <summary>Clears the one re-login replay of a new attempt; the overlay calls it before <see cref="StartRedeemAttempt"/>.</summary>
    public void ResetRedeemRetry() => redeemRetriedAfterAuth = false;

    /// <summary>
    /// Serves both the first send and the replay, so it must not reset redeemRetriedAfterAuth: each
    /// replay refused for its sign-in would then open another sign-in.
    /// </summary>
    public void StartRedeemAttempt(string code)
    {
        pendingRedeemCode = code;
        redeemAwaitingRelogin = false;
        redeemAttemptActive = true;
        // A replay gets a full new time limit. With a limit of 30, an attempt begun at second 100
        // ends at the first Update from second 130 on.
        redeemDeadline = World.Time.RealtimeSinceStartup + redeemTimeout;
        NorvikSdkHost.PublishRedeemBusy(true);
        try
        {
            NorvikSdkBridge.RedeemCode(code);
        }
        catch (Exception e)
        {
            // A send that throws ends the attempt at once instead of leaving the host busy until
            // the deadline.
            World.Log.Error("BriskoNorvikSdkBootstrap: RedeemCode failed. " + e);
            PublishRedeemOutcome(false, NorvikSdkRedeemMessages.GenericFailure);
        }
    }

    /// <summary>The watchdog: an attempt without an answer in time ends.</summary>
    public void Update()
    {
        // Stands before the early return so that it is refreshed on every update, also when no
        // gift code is under way.
        SetWaitingOnBridge(!(readyPublished || blockedPublished) || redeemAttemptActive || NorvikSdkHost.IsPurchaseBusy);
        if (!redeemAttemptActive || World.Time.RealtimeSinceStartup < redeemDeadline) return;
        World.Log.Error("BriskoNorvikSdkBootstrap: gift code attempt timed out (awaitingRelogin=" + (redeemAwaitingRelogin ? "True" : "False") + "); releasing the host state.");
        PublishRedeemOutcome(false, redeemAwaitingRelogin ? NorvikSdkRedeemMessages.SessionExpired : NorvikSdkRedeemMessages.TimedOut);
    }

    private void PublishRedeemOutcome(bool success, string message)
    {
        // Cleared first, so that a listener which starts a new attempt from the notifications
        // below does not have it wiped.
        ClearRedeemState();
        NorvikSdkHost.PublishRedeemBusy(false);
        GiftCodeOverlay.PublishRedeemCompleted(success, message);
    }

    /// <summary>Forgets the attempt without notifying anyone (the cold restart).</summary>
    public void ClearRedeemState()
    {
        redeemAwaitingRelogin = false;
        redeemAttemptActive = false;
        pendingRedeemCode = null;
        redeemDeadline = 0;
    }

    public void HandleLoginStateChanged(string state)
    {
        // Sign-ins that no gift code is waiting for are ignored here. States other than those
        // below change nothing, and the deadline keeps running.
        if (!redeemAwaitingRelogin) return;
        switch (state)
        {
            case "signed_in":
                World.Log.Info("[NorvikSDK] re-login succeeded; replaying the gift code once.");
                StartRedeemAttempt(pendingRedeemCode ?? "");
                break;
            case "failed":
            case "canceled":
                World.Log.Warning("[NorvikSDK] re-login did not complete (state=" + state + "); the gift code attempt ends.");
                PublishRedeemOutcome(false, NorvikSdkRedeemMessages.SessionExpired);
                break;
        }
    }

    private void OnRedeemStateChanged(string payloadJson)
    {
        // During the sign-in the host must stay busy; a "failed" state from the refused send would
        // otherwise release it.
        if (redeemAwaitingRelogin) return;
        var state = ReadString(payloadJson, "state").Trim().ToLowerInvariant();
        // Unknown states count as busy: "pending" gives true, while " Done " is normalised to
        // "done" and gives false. An unreadable payload reads as empty, so not busy.
        NorvikSdkHost.PublishRedeemBusy(state is not ("" or "idle" or "done" or "completed" or "failed" or "error"));
    }

    public void HandleRedeemResult(string payloadJson)
    {
        if (!TryParseObject(payloadJson, out var payload, out var parseError))
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: RedeemResult payload could not be parsed. " + parseError);
            PublishRedeemOutcome(false, NorvikSdkRedeemMessages.GenericFailure);
            return;
        }

        // Only the JSON literal true is success; the string "true" or the number 1 is handled as a
        // refusal.
        if (payload.TryGetProperty("ok", out var ok) && ok.ValueKind == JsonValueKind.True)
        {
            GrantRedeem(payload, payloadJson!);
            return;
        }

        var errorCode = ReadString(payloadJson, "errorCode");
        var message = ReadString(payloadJson, "message");
        World.Log.Warning("[NorvikSDK] gift code rejected. errorCode=" + (errorCode.Length > 0 ? errorCode : "(none)") + " message=" + (message.Length > 0 ? message : "(none)"));
        if (NorvikSdkRedeemMessages.IsAuthFailure(errorCode) && !redeemRetriedAfterAuth)
        {
            redeemRetriedAfterAuth = true;
            World.Log.Warning("[NorvikSDK] session expired; re-login then replay the gift code once.");
            redeemAwaitingRelogin = true;
            // The sign-in gets its own time limit in place of what was left of the send's.
            redeemDeadline = World.Time.RealtimeSinceStartup + redeemReloginTimeout;
            NorvikSdkHost.PublishRedeemBusy(true);
            // Called last, so that a login state arriving during the call already finds the
            // attempt waiting.
            NorvikSdkBridge.LoginInteractive();
            return;
        }
        PublishRedeemOutcome(false, NorvikSdkRedeemMessages.Map(errorCode, message, false));
    }

    private void GrantRedeem(JsonElement payload, string payloadJson)
    {
        var key = ReadString(payloadJson, "transactionKey");
        var source = ReadString(payloadJson, "source");
        var authorityMode = ReadString(payloadJson, "authorityMode");
        var rewardJson = ReadRaw(payload, "rewardJson");
        // Both tests must hold, each accepting either of its two values. A missing field reads as
        // empty and passes: source "redeem" without a mode is accepted, any other non-empty source
        // is not.
        var authoritative = source is "" or "redeem" && authorityMode is "" or "DIRECT_GAMECENTER";
        if (key.Length == 0 || !authoritative)
        {
            World.Log.Error("[NorvikSDK] RedeemResult was not an authoritative Direct result; nothing was granted.");
            PublishRedeemOutcome(false, NorvikSdkRedeemMessages.GenericFailure);
            return;
        }
        string outcome;
        try
        {
            var ledger = NorvikSdkTransactionLedger.Instance;
            // The account's ledger must be loaded before the key is looked up in it.
            ledger.EnsureLoaded(NorvikSdkHost.GetUserId());
            if (ledger.ContainsRedeem(key))
            {
                // A repeated key is reported as a success with its own message, but grants nothing
                // again.
                PublishRedeemOutcome(true, NorvikSdkRedeemMessages.AlreadyUsed);
                return;
            }
            var adapter = new BriskoGiftCodeRewardAdapter();
            var items = GiftCodeRedeemService.ResolveRewardItems(rewardJson, adapter, World.Log);
            // Nothing is recorded here, so the key stays unused in the ledger.
            if (items.Count == 0)
            {
                PublishRedeemOutcome(false, "This gift code reward could not be applied. Please contact support.");
                return;
            }
            // The money and the key land in one save: a crash can never leave the grant without its key.
            ledger.RecordGrant(key, redeem: true, () =>
            {
                foreach (var item in items) adapter.ApplyReward(item);
            });
            adapter.OnRewardsApplied(items);
            NorvikSdkCloudBridge.SaveCloudNow("gift_code_reward");
            var summary = GiftCodeRedeemService.BuildRewardSummary(items, adapter);
            outcome = summary.Length == 0 ? "Gift code redeemed successfully." : "Received: " + summary;
        }
        catch (Exception e)
        {
            World.Log.Error("BriskoNorvikSdkBootstrap: gift code delivery failed. " + e);
            PublishRedeemOutcome(false, NorvikSdkRedeemMessages.GenericFailure);
            return;
        }
        // Outside the try, so an exception from this report is not mistaken for a failed delivery
        // and answered with a second outcome.
        PublishRedeemOutcome(true, outcome);
    }
}
