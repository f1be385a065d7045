using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>Roar and breath of the creature's clips: sounds and the roar's flame.</summary>
public class AnimEvent : Component
{
    public AudioSource? _as;
    public AudioClip? RoarSound;
    public AudioClip? BreatheSound;
    /// <summary>The flame shown during a roar.</summary>
    public SceneObject? FireBeam;
    /// <summary>Seconds the flame stays.</summary>
    public float BeamEndTime = 4f;

    protected override void OnEnabled() => FireBeam?.SetActive(false);

    /// <summary>Animation event: the roar with its flame.</summary>
    public void DoRoar() => StartRoutine(RoarCo());

    private IEnumerator RoarCo()
    {
        FireBeam?.SetActive(true);
        _as?.PlayOneShot(RoarSound);
        yield return Wait.Seconds(BeamEndTime);
        FireBeam?.SetActive(false);
    }

    /// <summary>Animation event: an angry breath.</summary>
    public void ShowAnger() => _as?.PlayOneShot(BreatheSound);
}
