using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The throw: each time its object is switched on it hurls one pooled object from each launch
/// point in turn, 0.1 s apart, and then switches itself off. What a thrown object does next is up
/// to its own components (a boulder flies along the launch point's facing and wrecks what it meets).
/// </summary>
public class ObjectThrower : Component
{
    public const float Interval = 0.1f;

    public SceneObject?[] _spawnPoint = Array.Empty<SceneObject?>();
    public string ObjectToThrowName = "";
    /// <summary>The creature that throws: what its throws wreck is paid to it.</summary>
    public xpAnimal? _thrower;

    /// <summary>How many objects this thrower has placed (for the benches and the tests).</summary>
    public int Thrown { get; private set; }

    protected override void OnEnabled() => StartRoutine(ThrowCo());

    /// <summary>Starts one more throw next to any that runs.</summary>
    public void Throw() => StartRoutine(ThrowCo());

    private IEnumerator ThrowCo()
    {
        foreach (var point in _spawnPoint)
        {
            yield return Wait.Seconds(Interval);
            if (point is null) continue;
            var thrown = R_ObjectPooler.instance?.SpawnFromPool(ObjectToThrowName, point.Transform.Position, point.Transform.Rotation);
            if (thrown is not null)
            {
                Thrown++;
                var hb = thrown.Get<hitBox>();
                if (hb is not null) hb._thrower = _thrower;
                var rock = thrown.Get<ThrownRock>();
                if (rock is not null) rock.Thrower = _thrower;
            }
            yield return Wait.EndOfFrame;
        }
        Object.SetActive(false);
    }
}
