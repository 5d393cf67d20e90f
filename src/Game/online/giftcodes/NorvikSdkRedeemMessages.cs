/*
 * Chooses the text a player sees after a failed gift-code attempt. Map goes by the timeout flag
 * first and then by the error code, and it consults the server's text only for network errors,
 * empty input and server rejections. Rejections go to MapServerRejection, which searches the
 * lowercased text for marker phrases, list by list. Unknown codes and unmatched texts end in
 * GenericFailure.
 */
namespace Brisko.NorvikSdk;

/// <summary>The player's message for a gift code's error code and the server's text.</summary>
public static class NorvikSdkRedeemMessages
{
    public const string GenericFailure = "Gift code redemption failed. Please try again later.";
    public const string SessionExpired = "Your session has expired. Please sign in again.";
    public const string TimedOut = "Gift code request timed out. Please try again.";
    public const string AlreadyUsed = "You have already used this gift code.";

    /// <summary>
    /// Markers in these lists must be lowercase, because the text is lowercased and then compared
    /// ordinally; "Expired" as a marker would never match.
    /// </summary>
    private static readonly string[] AlreadyUsedMarkers = ["you have reached", "already used", "already been used", "已达到该兑换码的使用上限", "已達到該兌換碼的使用上限"];
    private static readonly string[] ExpiredMarkers = ["expired", "已过期", "已過期"];
    private static readonly string[] ClosedMarkers = ["closed", "已关闭", "已關閉", "活动已结束", "活動已結束"];
    /// <summary>
    /// "usage limit reached" leads to the not-valid message, whereas "you have reached" above
    /// counts as already used.
    /// </summary>
    private static readonly string[] NotValidMarkers = ["not found", "usage limit reached", "不存在", "无效", "無效"];
    private static readonly string[] EmptyMarkers = ["cannot be empty", "is empty", "不能为空", "不能為空"];

    /// <summary>
    /// These are the same four codes that Map answers with SessionExpired, so a change to one list
    /// belongs in the other.
    /// </summary>
    public static bool IsAuthFailure(string? errorCode) => errorCode is "UNAUTHORIZED" or "AUTH_FAILED" or "AUTH_SERVER" or "AUTH_TOKEN_EXPIRED";

    public static string Map(string? errorCode, string? serverMessage, bool isHostTimeout)
    {
        // A host timeout overrides any error code and server text.
        if (isHostTimeout) return TimedOut;
        return errorCode switch
        {
            "REDEEM_BUSY" => "Another gift code is being redeemed. Please try again later.",
            "ACTIVITY_UNAVAILABLE" => "Gift code redemption is unavailable right now. Please try again later.",
            "SDK_NOT_READY" => "Online services are not ready. Please try again shortly.",
            "UNAUTHORIZED" or "AUTH_FAILED" or "AUTH_TOKEN_EXPIRED" or "AUTH_SERVER" => SessionExpired,
            "TERMS_NOT_ACCEPTED" => "Please accept the Terms of Service before redeeming a gift code.",
            "REDEEM_INVALID_CODE" => "This gift code is not valid.",
            "RESPONSE_INVALID" => "Gift code service is temporarily unavailable. Please try again later.",
            "NETWORK_ERROR" or "AUTH_NETWORK" => IsServerTransportText(serverMessage)
                ? "Gift code service is temporarily unavailable. Please try again later."
                : "Network error. Please check your connection and try again.",
            "EMPTY_INPUT" => (serverMessage ?? "").Trim().ToLowerInvariant().Contains("too long", StringComparison.Ordinal)
                ? "This gift code is too long."
                : "Enter a gift code first.",
            "SERVER_REJECTED" => MapServerRejection(serverMessage),
            _ => GenericFailure,
        };
    }

    public static string MapServerRejection(string? serverMessage)
    {
        if (string.IsNullOrWhiteSpace(serverMessage)) return GenericFailure;
        var text = serverMessage.Trim().ToLowerInvariant();
        // The order of the checks decides when several lists match: "already used, code expired"
        // reads as already used.
        if (ContainsAny(text, AlreadyUsedMarkers)) return AlreadyUsed;
        if (ContainsAny(text, ExpiredMarkers)) return "This gift code has expired.";
        if (ContainsAny(text, ClosedMarkers)) return "This gift code event has ended.";
        if (ContainsAny(text, NotValidMarkers)) return "This gift code is not valid.";
        if (ContainsAny(text, EmptyMarkers)) return "Enter a gift code first.";
        return GenericFailure;
    }

    private static bool IsServerTransportText(string? serverMessage)
    {
        // Null reads as empty and matches nothing. "HTTP 503" matches by its prefix, so Map blames
        // the service and not the player's connection; the other two phrases must be the whole
        // text.
        var text = (serverMessage ?? "").Trim();
        return text.StartsWith("http ", StringComparison.OrdinalIgnoreCase)
            || text.Equals("server error", StringComparison.OrdinalIgnoreCase)
            || text.Equals("unparseable response", StringComparison.OrdinalIgnoreCase);
    }

    private static bool ContainsAny(string text, string[] markers)
    {
        foreach (var marker in markers)
        {
            if (text.Contains(marker, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
