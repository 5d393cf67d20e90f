using System.Reflection;
using Brisko.NorvikSdk;

namespace Corvel;

/// <summary>
/// Asks the online bootstrap to sign out. The bootstrap's sign-out is not on this branch yet, so it is looked
/// up by name; a bootstrap without one answers as a refused sign-out.
/// </summary>
internal static class BootstrapSignOut
{
    private static readonly MethodInfo? SignOut = typeof(BriskoNorvikSdkBootstrap).GetMethod("SignOut", [typeof(Action<bool, string>)]);

    public static void Invoke(BriskoNorvikSdkBootstrap bootstrap, Action<bool, string>? callback)
    {
        if (SignOut is null)
        {
            callback?.Invoke(false, "");
            return;
        }
        SignOut.Invoke(bootstrap, [callback]);
    }
}
