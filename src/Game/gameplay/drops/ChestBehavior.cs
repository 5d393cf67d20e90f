namespace Corvel;

/// <summary>The chest at the end of the bonus stage.</summary>
public class ChestBehavior : OppositeMover
{
    public CurrencyType rewardCurrency = CurrencyType.Money;
    public int rewardAmount = 100;

    public bool IsOpened { get; protected set; }

    public virtual void Init()
    {
        IsOpened = false;
        RegisterMovement();
    }
}
