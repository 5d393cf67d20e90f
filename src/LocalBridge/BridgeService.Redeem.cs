/*
 * Redeems gift codes on the worker and answers with one RedeemResult event between the states
 * "redeeming" and "idle". Redeem checks session, start-up, input and accepted documents in that
 * order, and the first failed check decides the error code. Only then does BridgeStore.Redeem
 * decide about the code itself, and its outcome is turned into the payload.
 */
namespace LocalBridge;

public sealed partial class BridgeService
{
    public const int MaxCodeLength = 128;

    internal void RedeemCode(string? code) => worker.Post(() =>
    {
        Send("RedeemStateChanged", Payload.Of(("state", "redeeming")));
        Send("RedeemResult", Redeem(code ?? ""));
        Send("RedeemStateChanged", Payload.Of(("state", "idle")));
    });

    /// <summary>Redeems a code for the signed-in account and answers the "RedeemResult" payload.</summary>
    private string Redeem(string code)
    {
        Account? account;
        bool ready;
        lock (sessionGate)
        {
            account = signedIn;
            ready = bootstrapped;
        }
        // The fault is asked only when somebody is signed in, because the null test
        // short-circuits.
        if (account is null || Faults.TakeExpiredSession())
        {
            if (account is not null) Log("the sign-in expired before a redemption (fault setting)");
            return Failure("AUTH_TOKEN_EXPIRED", "Your sign-in has expired.");
        }
        if (!ready) return Failure("SDK_NOT_READY", "Start-up has not finished.");
        if (code.Length == 0) return Failure("EMPTY_INPUT", "Gift code cannot be empty.");
        // Length counts UTF-16 units: 128 pass and 129 fail, with the same error code as an empty
        // code but another message.
        if (code.Length > MaxCodeLength) return Failure("EMPTY_INPUT", "Gift code is too long.");
        try
        {
            var s = OpenStore();
            // Versions must match exactly; a document never accepted yields null and so blocks
            // redemption, as does a newly published version.
            if (config is { } c && c.LegalDocuments.Any(d => s.GetAcceptedVersion(account.UserId, d.Id) != d.Version))
            {
                return Failure("TERMS_NOT_ACCEPTED", "The Terms of Service have not been accepted.");
            }
            // Keys the cloud copy lists as granted turn a repeat into AlreadyRedeemed; without
            // them the store replays the same reward.
            var delivered = SnapshotMerge.ProcessedRedeems(s.GetCloudCopy(account.UserId)?.Json);
            var answer = s.Redeem(code, account.UserId, Now, delivered.Contains);
            return answer.Outcome switch
            {
                RedeemOutcome.Granted or RedeemOutcome.Replayed => Payload.Of(
                    ("ok", true), ("transactionKey", answer.TransactionKey), ("source", "redeem"),
                    ("authorityMode", "DIRECT_GAMECENTER"), ("rewardJson", answer.RewardJson), ("replayed", answer.Outcome == RedeemOutcome.Replayed)),
                RedeemOutcome.UnknownCode => Failure("REDEEM_INVALID_CODE", "Gift code not found."),
                RedeemOutcome.Expired => Failure("SERVER_REJECTED", "This gift code has expired."),
                RedeemOutcome.AlreadyRedeemed => Failure("SERVER_REJECTED", "This gift code has already been used by this account.", answer.TransactionKey),
                _ => Failure("SERVER_REJECTED", "Gift code usage limit reached."),
            };
        }
        catch (BridgeStoreException e)
        {
            Warn(e.Message);
            return Failure("NETWORK_ERROR", "server error");
        }
    }

    /// <summary>
    /// Has the same leading fields as a success, with an empty reward; only AlreadyRedeemed passes
    /// a transactionKey.
    /// </summary>
    private static string Failure(string code, string message, string transactionKey = "") => Payload.Of(
        ("ok", false), ("transactionKey", transactionKey), ("source", "redeem"), ("authorityMode", "DIRECT_GAMECENTER"),
        ("rewardJson", ""), ("errorCode", code), ("message", message));
}
