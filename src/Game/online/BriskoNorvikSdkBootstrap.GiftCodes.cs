namespace Brisko.NorvikSdk;

// Gift-code events: redemption, re-login and the watchdog.
public sealed partial class BriskoNorvikSdkBootstrap
{
    private void OnLoginStateForRedeem(string state)
    {
    }

    private void OnRedeemStateChanged(string payloadJson)
    {
    }

    private void OnRedeemResult(string payloadJson)
    {
    }

    private void ClearGiftCodeState()
    {
    }
}
