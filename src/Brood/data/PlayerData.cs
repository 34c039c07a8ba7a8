namespace Brood.Data;

/// <summary>The player's own state. A value: assigning it copies the fields (the owned-item list itself
/// stays shared, so copies meant to outlive a change are serialized at once).</summary>
public struct PlayerData
{
    public PlayerLevel level;
    public int coins;
    public int gems;
    public List<string> ownedItemsId;
    public string materialInUse;
    public string hatInUse;
    public int coinsSinceBeginning;
    public int coinsSpentSinceBeginning;

    public PlayerData()
    {
        level = default;
        ownedItemsId = new List<string>();
        materialInUse = "";
        hatInUse = "";
    }

    /// <summary>The state of a new player: level 1, no coins, owning and wearing the plain white look and
    /// no hat.</summary>
    public static PlayerData Initialize() => new()
    {
        level = new PlayerLevel(1, 1, 0f, 10),
        coins = 0,
        gems = 0,
        ownedItemsId = new List<string> { WhiteMaterialId, NoHatId },
        materialInUse = WhiteMaterialId,
        hatInUse = NoHatId,
        coinsSinceBeginning = 0,
        coinsSpentSinceBeginning = 0,
    };

    /// <summary>A copy that shares nothing with this value, for work that must not see later changes.</summary>
    public readonly PlayerData Copy()
    {
        var copy = this;
        copy.ownedItemsId = ownedItemsId is null ? new List<string>() : new List<string>(ownedItemsId);
        return copy;
    }

    // The shop's ids of the plain white material and of wearing no hat.
    internal const string WhiteMaterialId = "WHITE_CHICKEN";
    internal const string NoHatId = "NO_HAT";
}
