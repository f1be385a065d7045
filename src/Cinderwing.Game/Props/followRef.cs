using Cinderwing.Engine;

namespace Cinderwing.Game;

// The game's own all-lower-case class name.
#pragma warning disable CS8981

/// <summary>Keeps its object on the player's creature's position (its rotation is left alone).</summary>
public sealed class followRef : Component
{
    protected override void OnFrame()
    {
        var player = GameManager.Instance?.CurrentPlayer;
        if (player.Exists()) Transform.Position = player!.Transform.Position;
    }
}
