using Engine;

namespace Corvel;

/// <summary>Lets a hand-placed obstacle (in a bonus stage) initialise itself from its own values, without level data.</summary>
public sealed class ObstacleIniter : Component
{
    public int health = 5;
    public float boosterHeight = 1f;
    public DropableItemType dropType = DropableItemType.None;
    public float dropAmount;

    protected override void OnCreated()
    {
        var obstacle = GetComponent<ObstacleBehavior>();
        if (obstacle is null) return;
        obstacle.Init(new ObstacleLevelData
        {
            health = health,
            boosterHeight = boosterHeight,
            dropType = dropType,
            dropItemValue = dropAmount,
            dropItemsCount = 1,
            dropCurrencyType = CurrencyType.Money,
            position = Transform.Position,
        });
    }
}
