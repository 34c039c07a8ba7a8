namespace Brood.Objects;

/// <summary>What a collectable is; its scene object carries the tag of the same name.</summary>
public enum CollectableType
{
    Key = 0,
    Gem = 1,
    Coin = 2,
}
