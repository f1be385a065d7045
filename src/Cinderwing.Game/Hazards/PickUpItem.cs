namespace Cinderwing.Game;

/// <summary>One kind of pickup in the shared pickup list; <see cref="Spawned"/> once it has dropped in this run.</summary>
public class PickUpItem
{
    public string Name = "";
    public bool Spawned;
}
