namespace Brisko.Online;

/// <summary>Texts shown in turn under the loading bar.</summary>
public static class CustomLanguageKey
{
    public static readonly IReadOnlyList<string> LoadingTipKeys =
    [
        "Purchases and progress are protected by your account",
        "A stable connection improves synchronization",
    ];
}
