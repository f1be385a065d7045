namespace Cinderwing.Game;

/// <summary>
/// The pickup list shared by every building that drops one, in the order of <see cref="PickupType"/>
/// (entry 4 is the coins pickup). Its entries remember between runs that they have dropped, so the
/// level controller clears them when the game scene starts.
/// </summary>
public class SpawnItems
{
    /// <summary>The entry whose pickup stands in for a boost or a charge that has already dropped.</summary>
    public const int CoinsEntry = (int)PickupType.Coins;

    public PickUpItem[] _pickupItems = Array.Empty<PickUpItem>();

    /// <summary>Every kind available again, as each run begins.</summary>
    public void ClearSpawned()
    {
        foreach (var item in _pickupItems)
            if (item is not null) item.Spawned = false;
    }
}
