using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Sits on a building and drops one pickup when it is wrecked, chosen at random from the shared
/// list. Each kind drops at most once a run; choosing the speed boost or the Rage charge again
/// drops coins instead, choosing any other kind again drops nothing.
/// </summary>
public class SpawnPickUps : Component
{
    /// <summary>Where a drop appears, from the building's own position: above it and off to one side, clear of the falling walls.</summary>
    public static readonly Vector3 DropOffset = new(10f, 10f, 10f);

    public SpawnItems? spawnItems;
    public PickUpItem? _item;
    public int spawnNum;

    /// <summary>The pickup the last drop created (none when it dropped nothing).</summary>
    public SceneObject? LastDrop { get; private set; }

    public void SpawnPickableItem()
    {
        LastDrop = null;
        var items = spawnItems?._pickupItems;
        // A list that is missing or empty is a fault in the scene: nothing to draw from.
        if (items is null || items.Length == 0)
        {
            Simulation.Log.Error("SpawnPickUps: the pickup list is empty; the building drops nothing.");
            return;
        }
        spawnNum = Simulation.Random.Range(0, items.Length);
        _item = items[spawnNum];
        Simulation.Log.Info(spawnNum + "SpawnNum");
        if (_item is not null && Enum.IsDefined(_item._pickupType)) instantiateItem();
    }

    public void instantiateItem()
    {
        LastDrop = null;
        if (_item is null) return;
        if (!_item.Spawned)
        {
            LastDrop = Drop(_item);
            _item.Spawned = true;
            return;
        }
        if (spawnNum != 0 && spawnNum != 2) return;
        var items = spawnItems?._pickupItems;
        var coins = items is not null && items.Length > SpawnItems.CoinsEntry ? items[SpawnItems.CoinsEntry] : null;
        if (coins is null)
        {
            Simulation.Log.Error($"SpawnPickUps: the pickup list has no coins entry (entry {SpawnItems.CoinsEntry}); the building drops nothing.");
            return;
        }
        LastDrop = Drop(coins);
    }

    private SceneObject? Drop(PickUpItem entry)
    {
        if (entry.item is null)
        {
            Simulation.Log.Error($"SpawnPickUps: the {entry._pickupType} entry has no pickup to create.");
            return null;
        }
        return entry.item.Create(Simulation, Transform.Position + DropOffset, Quaternion.Identity);
    }
}
