namespace Brisko.NorvikSdk;

// Purchase events: delivery and acknowledgement.
public sealed partial class BriskoNorvikSdkBootstrap
{
    private void OnPurchaseCanceled(string payloadJson)
    {
    }

    private void OnPurchaseStartFailed(string payloadJson)
    {
    }

    private void OnPurchaseVerified(string payloadJson)
    {
    }
}
