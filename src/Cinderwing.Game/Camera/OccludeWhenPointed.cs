using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Something that may stand between the camera and the player's creature (a building). When the
/// camera's occlusion cast reports it, its parts turn see-through; a moment
/// (<see cref="m_OcclusionTime"/>) after the last report they get their own materials back.
/// </summary>
public sealed class OccludeWhenPointed : Component
{
    public bool m_Switched;
    public float m_OcclusionTime = 0.1f;
    public float _Timer;
    public Material? m_StartMat;
    public MeshRenderer? m_Renderer;

    // A building is made of several parts, each with its own material: all of them go see-through
    // and come back. The see-through copies are made on the first switch and kept for the next.
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private Material?[] _own = Array.Empty<Material?>();
    private Material?[] _seeThrough = Array.Empty<Material?>();
    private Material? _seeThroughOf;

    // Listed for the camera, which looks for the ones that fall without a collider.
    protected override void OnCreated() => Simulation.Registry<OccludeWhenPointed>().Add(this);

    protected override void OnStart() => Capture();

    private Collider[] _colliders = Array.Empty<Collider>();

    /// <summary>
    /// None of its colliders is on: a collapsing building falls without one, so the camera's sweeps
    /// cannot find it and it is tested by its drawn bounds instead.
    /// </summary>
    public bool WithoutColliders
    {
        get
        {
            Capture();
            for (int i = 0; i < _colliders.Length; i++)
                if (_colliders[i].Exists() && _colliders[i].Enabled && _colliders[i].Object.ActiveInHierarchy) return false;
            return true;
        }
    }

    /// <summary>The world box its shown parts fill now; false when nothing of it is drawn.</summary>
    public bool DrawnBounds(out Bounds bounds)
    {
        Capture();
        bounds = Bounds.Empty;
        var any = false;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!r.Exists() || !r.Object.ActiveInHierarchy) continue;
            var b = r.WorldBounds;
            bounds = bounds.Encapsulate(b);
            any = true;
        }
        return any;
    }

    private bool _captured;

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        _renderers = Object.GetAllInChildren<MeshRenderer>(includeInactive: true).ToArray();
        _colliders = Object.GetAllInChildren<Collider>(includeInactive: true).ToArray();
        _own = new Material?[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++) _own[i] = _renderers[i].Material;
        m_Renderer = _renderers.Length > 0 ? _renderers[0] : null;
        m_StartMat = m_Renderer?.Material;
    }

    /// <summary>
    /// Turns the object see-through with <paramref name="_tmat"/> and restarts the timer. Each part
    /// keeps its own colour and glow and takes the see-through material's opacity, so a building
    /// still reads as itself while the creature shows through it.
    /// </summary>
    public void ChangeMatAlpha(Material? _tmat)
    {
        if (_tmat is null) return;
        Capture();
        _Timer = m_OcclusionTime;
        // Already see-through with this look: only the timer restarts.
        if (m_Switched && ReferenceEquals(_seeThroughOf, _tmat)) return;
        if (!ReferenceEquals(_seeThroughOf, _tmat))
        {
            _seeThroughOf = _tmat;
            _seeThrough = new Material?[_renderers.Length];
        }
        for (int i = 0; i < _renderers.Length; i++)
        {
            var own = _own[i];
            if (own is null) continue;
            _seeThrough[i] ??= SeeThroughCopy(own, _tmat);
            _renderers[i].Material = _seeThrough[i];
        }
        m_Switched = true;
    }

    /// <summary>Gives every part its own material again.</summary>
    public void ReturnMat()
    {
        m_Switched = false;
        for (int i = 0; i < _renderers.Length; i++)
            if (_own[i] is not null) _renderers[i].Material = _own[i];
    }

    protected override void OnFrame()
    {
        if (!m_Switched) return;
        if (_Timer > 0f) _Timer = MathF.Max(0f, _Timer - Time.DeltaTime);
        else ReturnMat();
    }

    private static Material SeeThroughCopy(Material own, Material look)
    {
        var m = own.Clone(own.Name + " see-through");
        m.Transparent = true;
        m.Opacity = look.Transparent ? look.Opacity : 0.3f;
        return m;
    }
}
