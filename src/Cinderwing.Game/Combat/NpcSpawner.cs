using System.Collections.Immutable;
using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Brings the pavements to life: five seconds in, a burst of groups of five people (one of each
/// shirt colour) over all the spawn points, then a group every 3 to 5 s while more than a minute is
/// left on the clock, then a group every 2 to 3 s until the clock stops.
/// </summary>
public sealed class NpcSpawner : Component
{
    /// <summary>The pedestrians' pools, one per shirt colour, in the order a group asks for them.</summary>
    public static readonly ImmutableArray<string> GroupPools = [.. PoolTags.StickMen];

    public const float FirstWait = 5f;
    public const float BurstInterval = 1f;
    public const float BusyUntil = 60f;
    public const float FinalPhaseWait = 2f;

    public List<Transform> SpawnPoints = new();

    protected override void OnStart() => StartRoutine(SpawnCo());

    private IEnumerator SpawnCo()
    {
        yield return Wait.Seconds(FirstWait);
        // A group needs a second spawn point, whose rotation most of its members take.
        if (SpawnPoints.Count < 2)
        {
            Simulation.Log.Error($"Pedestrian spawner: {SpawnPoints.Count} spawn point(s); at least two are needed, so nobody walks.");
            yield break;
        }
        var rng = Simulation.Random;

        for (int i = 0; i < SpawnPoints.Count; i++)
        {
            SpawnGroup(ownRotationFirst: false);
            yield return Wait.Seconds(BurstInterval);
        }
        yield return Wait.Seconds(BurstInterval);

        // Busy phase: the clock's running flag is not consulted, only the time left.
        while (TimeLeft() > BusyUntil)
        {
            yield return Wait.Seconds(rng.Range(3, 6));
            SpawnGroup(ownRotationFirst: true);
        }

        yield return Wait.Seconds(FinalPhaseWait);
        while (TimeManager.Instance is { _timeStart: true })
        {
            yield return Wait.Seconds(rng.Range(2, 4));
            SpawnGroup(ownRotationFirst: true);
        }
    }

    private static float TimeLeft() => TimeManager.Instance?._totalTime ?? 0f;

    /// <summary>
    /// Five people, one from each colour's pool, each at a spawn point of its own random choice. In
    /// the burst every member takes the second spawn point's rotation; later the first (orange) takes
    /// its own point's rotation.
    /// </summary>
    private void SpawnGroup(bool ownRotationFirst)
    {
        var pool = R_ObjectPooler.instance;
        if (pool is null) return;
        var rng = Simulation.Random;
        var shared = SpawnPoints[1];
        for (int i = 0; i < GroupPools.Length; i++)
        {
            var at = SpawnPoints[rng.Range(0, SpawnPoints.Count)];
            var rotation = ownRotationFirst && i == 0 ? at.Rotation : shared.Rotation;
            pool.SpawnFromPool(GroupPools[i], at.Position, rotation);
        }
    }
}
