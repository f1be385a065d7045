namespace Cinderwing.Game;

// Stand-in until the pickup spawner lands: the shared pickup list and its Spawned flags.
public class PickUpItem
{
    public string Name = "";
    public bool Spawned;
}

public class SpawnItems
{
    public PickUpItem[] _pickupItems = Array.Empty<PickUpItem>();
}
