/*
 * Plain immutable values for the store's rows, the stored spellings of order states and the answer
 * to a redemption. The nullable fields match the columns that the schema steps declare NULL.
 */
namespace LocalBridge;

public sealed record Account(string UserId, string Name, long CreatedAt);

public sealed record OrderRecord(
    string TransactionKey, string UserId, string ProductId, string PriceText, string State,
    long CreatedAt, long? PaidAt, long? AcknowledgedAt, long? RefundedAt);

/// <summary>
/// Redeemed has no column of its own in gift_codes; the other fields do.
/// </summary>
public sealed record GiftCodeRecord(string Code, string RewardJson, int UsesLeft, int PerAccountLimit, long? ExpiresAt, long CreatedAt, int Redeemed);

public sealed record CloudCopy(string UserId, int Schema, string Json, long Revision, long UpdatedAt);

/// <summary>Order states as stored.</summary>
public static class OrderStates
{
    /// <summary>
    /// These strings must equal those in the CHECK on orders.state, or SQLite rejects the row.
    /// </summary>
    public const string Started = "started";
    public const string Pending = "pending";
    public const string Paid = "paid";
    public const string Acknowledged = "acknowledged";
    public const string Refunded = "refunded";
    public const string Canceled = "canceled";
    public const string Declined = "declined";
}

/// <summary>What one redemption of a code by an account came to.</summary>
public enum RedeemOutcome
{
    Granted,
    Replayed,
    UnknownCode,
    Expired,
    AlreadyRedeemed,
    UsedUp,
}

/// <summary>
/// Outcomes without a transaction or reward can leave both strings empty.
/// </summary>
public sealed record RedeemAnswer(RedeemOutcome Outcome, string TransactionKey = "", string RewardJson = "");
