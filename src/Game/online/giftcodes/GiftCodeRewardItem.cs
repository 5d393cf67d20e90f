/*
 * Pairs an item id with its amount, compared by value.
 */
namespace Brisko.Online;

public sealed record GiftCodeRewardItem(int ItemId, int Amount);
