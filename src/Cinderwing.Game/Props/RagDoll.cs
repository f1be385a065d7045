using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A figure that goes limp: after a delay drawn from 1 to 4 s its animation stops and, when it has a
/// body, physics takes over (it may topple and falls under gravity).
/// </summary>
public sealed class RagDoll : Component
{
    public float time;
    public float counter;

    private AnimationController? _anim;
    private bool _limp;

    /// <summary>The figure has gone limp.</summary>
    public bool IsLimp => _limp;

    protected override void OnStart()
    {
        time = Simulation.Random.Range(1f, 4f);
        _anim = Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        counter += Time.DeltaTime;
        if (counter <= time) return;
        if (_anim is not null) _anim.Enabled = false;
        if (_limp) return;
        _limp = true;
        var body = Get<PhysicsBody>();
        if (body is null) return;
        body.FreezeRotation = false;
        body.IsKinematic = false;
        body.UseGravity = true;
    }
}
