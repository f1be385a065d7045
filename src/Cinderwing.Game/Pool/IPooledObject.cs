namespace Cinderwing.Game;

/// <summary>Called on a pooled object each time the pool hands it out, after it has been placed.</summary>
public interface IPooledObject
{
    void OnObjectSpawn();
}
