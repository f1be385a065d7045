using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// On the main camera: every physics step it sweeps a sphere from the camera toward the player's
/// creature, stopping short of it, and tells every occluder the sweep touches to turn see-through.
/// It reads the camera's pose as it is, whatever moves the camera.
/// </summary>
public sealed class OccluderCamera : Component
{
    public Transform? m_player;
    public int mask = LayerMask.Everything;
    public float m_radius = 3f;
    public float m_radiusOffset = 1.5f;
    public float m_dist = 1f;
    public Material? TransparentMaterial;

    private readonly List<RaycastHit> _hits = new();

    protected override void OnStart() => m_player = GameManager.Instance?.CurrentPlayer?.Transform;

    protected override void OnPhysicsStep()
    {
        // The creature may be chosen after the camera started (a level shows it on its first frame).
        if (m_player is null || !m_player.Object.Exists())
            m_player = GameManager.Instance?.CurrentPlayer?.Transform;
        if (m_player is null || !m_player.Object.Exists()) return;

        var from = Transform.Position;
        var toPlayer = m_player.Position - from;
        var distance = toPlayer.Length();
        m_dist = MathF.Max(0.1f, distance - (m_radius + m_radiusOffset));
        // Toward the creature rather than along the view: a camera that looks ahead of the creature
        // still clears what stands between the two.
        var direction = distance > 1e-4f ? toPlayer / distance : Transform.Forward;
        Simulation.Physics.SphereCastAll(from, m_radius, direction, _hits, m_dist, mask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var occluder = hit.Object.Get<OccludeWhenPointed>() ?? hit.Body?.Object.Get<OccludeWhenPointed>();
            occluder?.ChangeMatAlpha(TransparentMaterial);
        }
    }
}
