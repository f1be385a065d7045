using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The meteor schedule of a level: a strike near the creature now and then while the run is live.
/// </summary>
public partial class GameManager
{
    protected override void OnLateFrame()
    {
        if (UseMeteor && GameStart && !IsMeteorFalling)
        {
            IsMeteorFalling = true;
            _meteorCo = StartRoutine(MeteorCo());
        }
    }

    private Routine? _meteorCo;

    /// <summary>Calls off the strike that is waiting to fall (the drone holds meteors off while it flies).</summary>
    public void StopPendingMeteor()
    {
        if (_meteorCo is not null) StopRoutine(_meteorCo);
        _meteorCo = null;
    }

    private IEnumerator MeteorCo()
    {
        var delay = MeteorSpawnTime - xpAnimal.CurrentLevel;
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        // While the targets' cards are up the creature stands still under them: the strike waits for play.
        while (GameStart && GameUiManager.Instance is { BriefingUp: true }) yield return null;
        // Held or over when the wait ended: no strike now, and the next one is scheduled once play runs again.
        if (!GameStart) { IsMeteorFalling = false; yield break; }
        var pool = R_ObjectPooler.instance;
        var player = CurrentPlayer;
        if (!pool.Exists() || player is null) { IsMeteorFalling = false; yield break; }
        var offset = new Vector3(Simulation.Random.Range(0, 15), 0, Simulation.Random.Range(0, 15));
        var meteor = pool!.SpawnFromPool(PoolTags.Meteor, player.Transform.Position + offset, Quaternion.Identity);
        if (meteor is null) { IsMeteorFalling = false; yield break; }
        meteor.Transform.SetParent(null);
    }
}
