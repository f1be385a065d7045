using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Faces the creature along a drag measured from where the finger first touched: screen right is
/// the world's +x, screen up the world's +z, whatever the camera's angle.
/// </summary>
public class InputManagerCopy : Component
{
    public Vector3 fp;
    public Vector3 lp;
    /// <summary>Pixels: 2 % of the screen height.</summary>
    public float dragDistance;
    public bool t;
    public Vector3 lookatdirection;

    private xpAnimal? _xp;

    protected override void OnStart()
    {
        dragDistance = SteeringInput.ScreenHeight(Simulation) * 2 / 100;
        _xp = Get<xpAnimal>();
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        var tm = TimeManager.Instance;
        if (gm is null || !gm.GameStart) return;
        if (_xp is not null && _xp._isdead) return;
        if (tm is null || !tm._timeStart) return;

        var sim = Simulation;
        t = SteeringInput.TouchHeld(sim);
        if (SteeringInput.TouchBegan(sim)) fp = SteeringInput.TouchPosition(sim);
        if (SteeringInput.TouchEnded(sim)) lp = SteeringInput.TouchPosition(sim);
        if (!t) return;

        lp = SteeringInput.TouchPosition(sim);
        if (MathF.Abs(lp.X - fp.X) > dragDistance || MathF.Abs(lp.Y - fp.Y) > dragDistance)
        {
            if (!gm._canmove) gm._canmove = true;
            lookatdirection = Vector3.Normalize(new Vector3(lp.X - fp.X, 0f, lp.Y - fp.Y));
            Transform.LookAt(Transform.Position + lookatdirection * 10f, Vector3.UnitY);
        }
    }
}
