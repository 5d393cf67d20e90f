/*
 * One obstacle as placed in a level: its own health and booster height, plus the position and drop
 * values it inherits. The setters store what they are given without any range check.
 */
using System.Numerics;

namespace Corvel;

public sealed class ObstacleLevelData : AbstractLevelDataWithDrop
{
    public int health;
    public float boosterHeight;

    public int Health => health;

    public float BoosterHeight => boosterHeight;

    public void SetHealth(int value) => health = value;

    public void SetBoosterHeight(float value) => boosterHeight = value;

    public void SetPosition(Vector3 value) => position = value;

    public void SetDropType(DropableItemType value) => dropType = value;

    public void SetDropCurrency(CurrencyType value) => dropCurrencyType = value;

    public void SetDropItemValue(float value) => dropItemValue = value;
}
