/*
 * Holds the default wording of the online screens and turns a key into its text.
 * OnlineFeedback.Show passes each message through Get, so its callers may give either a key or
 * finished wording.
 */
namespace Brisko.Online;

/// <summary>The default texts of the online screens, by key.</summary>
public static class OnlineText
{
    /// <summary>
    /// Keys compare by exact characters, so "login_title" finds its text while "Login_Title" would
    /// come back as typed.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Values = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["loading_title"] = "Loading",
        ["loading_default"] = "Preparing game services",
        ["loading_error"] = "Unable to start online services",
        ["loading_error_tip"] = "Check the connection and try again",
        ["loading_retry"] = "Retry",
        ["loading_quit"] = "Quit",
        ["login_title"] = "Sign in with Google",
        ["login_description"] = "Sign in to protect purchases and synchronize progress",
        ["login_button"] = "Continue with Google",
        ["login_agreement_prefix"] = "I agree to the",
        ["login_agreement_connector"] = "and",
        ["login_terms"] = "Terms of Service",
        ["login_privacy"] = "Privacy Policy",
        ["login_required"] = "Accept the Terms of Service and Privacy Policy to continue",
        ["login_canceled"] = "Sign-in canceled",
        ["login_failed"] = "Sign-in failed",
        ["login_opening"] = "Opening Google sign-in",
        ["login_prompt"] = "Sign in to continue",
        ["login_success"] = "Sign-in successful",
        ["login_tap_close"] = "Tap outside to close",
        ["login_legal_failed"] = "Unable to continue. Please try again.",
        ["payment_processing"] = "Processing payment",
        ["payment_canceled"] = "Payment canceled",
        ["purchase_start_failed"] = "Unable to start purchase",
        ["gift_failed"] = "Redeem failed. Please try again",
        ["gift_invalid"] = "The reward data is invalid",
        ["gift_separator"] = ", ",
    };

    /// <summary>The text of a key of the table; any other text comes back unchanged, none as empty text.</summary>
    public static string Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        // An unknown key is returned as it is, so a mistyped key appears on screen instead of
        // raising an error. Finished wording that happens to equal a key is replaced by that key's
        // text.
        return Values.TryGetValue(key, out var text) ? text : key;
    }
}
