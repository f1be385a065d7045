using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// The root of an interface: a surface of the whole window, at least <see cref="ReferenceResolution"/>
/// canvas units in both directions unless <see cref="MinScale"/> holds (see <see cref="CanvasScaling"/>).
/// Interface objects are its descendants with a <see cref="UiRect"/>; they draw in hierarchy order
/// (later siblings on top) and canvases draw in <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<UiRect> _drawOrder = new();
    private readonly List<Trigger2D> _triggers = new();

    /// <summary>The surface the interface is designed on; the window shows at least this much of it.</summary>
    public Vector2 ReferenceResolution { get; set; } = CanvasScaling.DefaultReference;

    /// <summary>
    /// Screen pixels per canvas unit below which this canvas does not shrink, so that a small or
    /// very flat window keeps its interface legible (0: scale freely). Where the floor holds, the
    /// canvas is smaller than the reference.
    /// </summary>
    public float MinScale
    {
        get => _minScale;
        set => _minScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }
    private float _minScale;

    /// <summary>Higher draws later (on top) and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaling Scaling { get; private set; } = CanvasScaling.For((int)CanvasScaling.DefaultReference.X, (int)CanvasScaling.DefaultReference.Y, CanvasScaling.DefaultReference);

    /// <summary>How this canvas sits in a window of the given size (its reference and floor applied).</summary>
    public CanvasScaling ScalingFor(int screenWidth, int screenHeight) => CanvasScaling.For(screenWidth, screenHeight, ReferenceResolution, MinScale);

    public float Scale => Scaling.Scale;
    /// <summary>Canvas size in canvas units, as of the last layout.</summary>
    public Vector2 Size => Scaling.Size;

    /// <summary>Shown interface objects in drawing order, as of the last layout.</summary>
    public IReadOnlyList<UiRect> DrawOrder => _drawOrder;

    internal readonly Trigger2DContacts Contacts = new();

    protected internal override void OnCreated() => Simulation.Registry<Canvas>().Add(this);

    protected internal override void OnLateFrame()
    {
        // Objects move and turn in frame callbacks and routines: check the 2D areas after them.
        // (A canvas without areas has nothing to check; areas shown this frame were found by routing.)
        if (_triggers.Count == 0 && Contacts.PairCount == 0 && !_hadTriggers) return;
        Layout();
        _hadTriggers = _triggers.Count > 0;
        Contacts.Update(this, _triggers);
    }

    private bool _hadTriggers;

    protected internal override void OnDisabled() => Contacts.Reset();

    /// <summary>Places every interface object for the current window size.</summary>
    public void Layout()
    {
        var input = Simulation.Input;
        Scaling = ScalingFor(input.ScreenWidth, input.ScreenHeight);
        _drawOrder.Clear();
        _triggers.Clear();
        var size = Scaling.Size;
        // The canvas's own space: origin at the bottom-left corner, the pivot of the root rect.
        var rootRect = new UiBox(0, 0, size.X, size.Y);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            LayoutTree(children[i].Object, rootRect, Matrix3x2.Identity, 0);
    }

    private void LayoutTree(SceneObject obj, UiBox parentRect, Matrix3x2 parentToCanvas, int depth)
    {
        if (!obj.ActiveSelf || !obj.Exists()) return;
        if (obj.Get<Canvas>() is not null) return; // a canvas inside a canvas lays out and draws its own tree
        var rect = obj.Get<UiRect>();
        UiBox box = parentRect;
        var toCanvas = parentToCanvas;
        if (rect is not null && rect.Enabled)
        {
            rect.Place(this, parentRect, parentToCanvas, _drawOrder.Count, depth);
            _drawOrder.Add(rect);
            box = rect.LocalBox;
            toCanvas = rect.LocalToCanvas;
            var trigger = obj.Get<Trigger2D>();
            if (trigger is not null && trigger.Enabled) _triggers.Add(trigger);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            LayoutTree(children[i].Object, box, toCanvas, depth + 1);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => Scaling.ScreenToCanvas(screen);
    public Vector2 CanvasToScreen(Vector2 canvas) => Scaling.CanvasToScreen(canvas);

    /// <summary>The top-most shown object under a canvas point that takes the pointer, or null.</summary>
    public UiRect? HitTest(Vector2 canvasPoint)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var r = _drawOrder[i];
            if (r.TakesPointer && r.Contains(canvasPoint)) return r;
        }
        return null;
    }

    /// <summary>Makes a canvas object.</summary>
    public static Canvas Create(Simulation sim, string name = "Canvas", int sortOrder = 0)
    {
        var o = sim.CreateObject(name);
        var c = o.Add<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}

/// <summary>An axis-aligned box: minimum corner and size.</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    /// <summary>The two boxes share some area (touching edges do not count).</summary>
    public bool Overlaps(UiBox o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;
    /// <summary>This box lies wholly inside <paramref name="o"/> (within a small rounding tolerance).</summary>
    public bool IsInside(UiBox o, float tolerance = 0.01f) =>
        X >= o.X - tolerance && Y >= o.Y - tolerance && X + Width <= o.X + o.Width + tolerance && Y + Height <= o.Y + o.Height + tolerance;
}
