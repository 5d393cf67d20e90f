namespace Corvel.IAPStore;

/// <summary>A free offer of the store page: its save id, its coins and how long it takes to come back.</summary>
public sealed class TimerOfferData
{
    public string saveID = "";
    public string title = "";
    public int amount;
    public int timerDurationInMinutes = 60;
}
