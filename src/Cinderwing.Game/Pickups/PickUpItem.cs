using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>One kind of pickup in the shared pickup list; <see cref="Spawned"/> once it has dropped in this run.</summary>
public class PickUpItem
{
    public PickupType _pickupType = PickupType.Coins;
    public bool Spawned;
    /// <summary>The pickup object a drop creates.</summary>
    public Template? item;
}
