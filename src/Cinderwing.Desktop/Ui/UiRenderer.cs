using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderwing.Desktop.Ui;

/// <summary>
/// Draws the interface canvases over the 3D view: pictures and panels as triangles, text with the
/// interface font (outlined or shadowed where asked), sliders and text fields. Reads the
/// simulation and never changes it.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Simulation _sim;
    private readonly UiMeshBuilder _mesh = new();
    private readonly UiBatch _batch = new();
    private UiLocal _local = UiLocal.Screen;
    private readonly List<Canvas> _canvases = new();
    private UiFont? _font;
    private int _height = 1;
    private int _width = 1;
    private CanvasScaling _scaling;

    // Left out for diagnosis with CINDERWING_RENDER_SKIP=ui (with the world's passes).
    private readonly bool _skip = (Environment.GetEnvironmentVariable("CINDERWING_RENDER_SKIP") ?? "").Contains("ui");

    public UiRenderer(Simulation sim) { _sim = sim; }

    private UiFont Font => _font ??= new UiFont(m => _sim.Log.Warn(m), _height);

    public void Draw(int width, int height)
    {
        // A minimised window reports 0 x 0: draw nothing, divide by nothing.
        if (width <= 0 || height <= 0 || _skip) return;
        _width = width;
        _height = height;
        Font.FitTo(height);

        UiReach.GatherCanvases(_sim, _canvases, topMostFirst: false);
        if (_canvases.Count == 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _batch.ResetCounters();
        foreach (var canvas in _canvases) DrawCanvas(canvas);
        _batch.Flush();
        _mesh.EndFrame();
        Rlgl.DrawRenderBatchActive();
        // Back to raylib's 2D defaults: culling on; depth testing stays off outside 3D mode.
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(Canvas canvas)
    {
        // Lay out again: frame callbacks and routines may have moved things since routing.
        canvas.Layout();
        // Layout used the input's screen size; draw with the real window size.
        _scaling = canvas.ScalingFor(_width, _height);
        _mesh.PixelsPerUnit = _scaling.Scale;
        var order = canvas.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            if (!rect.Object.ActiveInHierarchy) continue;
            var comps = rect.Object.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.Enabled) continue;
                switch (c)
                {
                    case Panel p: DrawPanelShadow(p, rect); DrawImage(p, rect); break;
                    case UiImage img: DrawImage(img, rect); break;
                    case Label l: DrawLabel(l, rect); break;
                    case Slider s: DrawSlider(s, rect); break;
                    case InputField f: DrawField(f, rect); break;
                }
            }
        }
    }

    // ------------------------------------------------------------ shapes

    private Vector2 ToScreen(Vector2 canvas)
    {
        var s = _scaling.CanvasToScreen(canvas);
        return new Vector2(s.X, _height - s.Y);
    }

    /// <summary>Moves the shapes built so far into the frame's batch (culling is off, so the winding does not matter).</summary>
    private void FlushMesh()
    {
        var tris = _mesh.Triangles;
        _batch.UseWhite();
        var uv = UiBatch.WhiteUv;
        for (int i = 0; i < tris.Count; i++)
        {
            var t = tris[i];
            _batch.Triangle(ToScreen(t.A), ToScreen(t.B), ToScreen(t.C), t.Color.ToRaylib(), uv);
        }
        _mesh.Clear();
    }

    private void DrawPanelShadow(Panel p, UiRect rect)
    {
        var a = p.EffectiveColor.A;
        if (a <= 0.05f) return;
        // Only the rim of the shadow shows beside the panel: draw it as a ring, not a second panel
        // (a software rasteriser pays for every covered pixel).
        var box = rect.LocalBox;
        var shadow = new UiBox(box.X + 6, box.Y - 12, box.Width, box.Height);
        _mesh.AddBox(rect, new UiBox(shadow.X + 14, shadow.Y + 14, shadow.Width - 28, shadow.Height - 28), Math.Max(0, p.CornerRadius - 10),
            Rgba.Clear, 14, new Rgba(0, 0, 0, 0.35f * a));
        FlushMesh();
    }

    private void DrawImage(UiImage img, UiRect rect)
    {
        _mesh.AddImage(img, rect);
        FlushMesh();
    }

    private void DrawSlider(Slider s, UiRect rect)
    {
        var box = rect.LocalBox;
        var tint = s.CurrentTint;
        var r = s.KnobRadius(box);
        var trackH = box.Height * 0.4f;
        var track = new UiBox(box.X + r * 0.5f, box.Center.Y - trackH * 0.5f, box.Width - r, trackH);
        _mesh.AddBox(rect, track, trackH * 0.5f, s.TrackColor * tint, 3, new Rgba(0, 0, 0, 0.6f));
        var knobX = box.X + r + (box.Width - 2 * r) * s.NormalizedValue;
        var fill = new UiBox(track.X, track.Y, Math.Max(0, knobX - track.X), trackH);
        _mesh.AddBox(rect, fill, trackH * 0.5f, s.FillColor * tint);
        _mesh.AddCircle(rect, new Vector2(knobX, box.Center.Y - 3), r, new Rgba(0, 0, 0, 0.35f));
        _mesh.AddCircle(rect, new Vector2(knobX, box.Center.Y), r, new Rgba(0.1f, 0.1f, 0.12f, 1) * tint);
        _mesh.AddCircle(rect, new Vector2(knobX, box.Center.Y), r * 0.78f, s.KnobColor * tint);
        FlushMesh();
    }

    private void DrawField(InputField f, UiRect rect)
    {
        var box = rect.LocalBox;
        var tint = f.CurrentTint;
        var outline = f.IsFocused ? f.FocusOutlineColor : new Rgba(1, 1, 1, 0.35f);
        _mesh.AddBox(rect, box, Math.Min(18, box.Height * 0.3f), f.BackgroundColor * tint, f.IsFocused ? 5 : 3, outline * tint);
        FlushMesh();

        var pad = Math.Min(24f, box.Width * 0.05f);
        var size = Math.Min(f.FontSize, box.Height * 0.7f);
        var text = f.Text;
        var showPlaceholder = text.Length == 0 && !f.IsFocused;
        ReadOnlySpan<char> shown = showPlaceholder ? f.Placeholder : text;
        var caretX = f.IsFocused ? Font.Measure(text.AsSpan(0, Math.Min(f.CaretPosition, text.Length)), size) : 0;
        var inner = box.Width - 2 * pad;
        // Long text scrolls so that the caret stays in view.
        var scroll = Math.Max(0, caretX - inner);
        var origin = new Vector2(box.X + pad - scroll, box.Center.Y + size * 0.5f); // top-left of the text, y up

        BeginLocal(rect, out var clipped);
        // The text is cut to the field: what was gathered before is drawn first, without the cut.
        _batch.Flush();
        ScissorTo(rect, new UiBox(box.X + pad * 0.5f, box.Y, box.Width - pad, box.Height));
        Text(shown, Flip(origin), size, ((showPlaceholder ? f.PlaceholderColor : f.TextColor) * tint).ToRaylib());
        _batch.Flush();
        Raylib.EndScissorMode();
        if (f.IsFocused && (int)(_sim.Time.RealTime * 2) % 2 == 0)
        {
            var cx = origin.X + caretX + 2;
            float y0 = -(box.Center.Y + size * 0.55f), w = Math.Max(3, size * 0.08f), h = size * 1.1f;
            var uv = UiBatch.WhiteUv;
            var colour = f.FocusOutlineColor.ToRaylib();
            _batch.UseWhite();
            _batch.Quad(_local.Apply(new Vector2(cx, y0)), _local.Apply(new Vector2(cx, y0 + h)), _local.Apply(new Vector2(cx + w, y0 + h)), _local.Apply(new Vector2(cx + w, y0)),
                uv, uv, uv, uv, colour);
        }
        EndLocal(clipped);
    }

    // ------------------------------------------------------------ text

    private void DrawLabel(Label l, UiRect rect)
    {
        var text = l.Text;
        if (text.Length == 0) return;
        var color = l.EffectiveColor;
        if (color.A <= 0) return;
        var box = rect.LocalBox;
        var size = Math.Max(1f, l.FontSize);

        // Lines: split at '\n', and at spaces where the label wraps; ranges, so nothing is allocated.
        BreakLines(text, l.WrapText ? box.Width : float.PositiveInfinity, size);
        var lines = _lines.Count;
        float widest = 0;
        foreach (var (ls, ll) in _lines) widest = Math.Max(widest, Font.Measure(text.AsSpan(ls, ll), size));
        var lineH = size * l.LineSpacing;
        var totalH = size + lineH * (lines - 1);
        if (l.ShrinkToFit && widest > 0)
        {
            var k = Math.Min(1f, Math.Min(box.Width / widest, box.Height / totalH));
            // Wrapped text that is too tall gets smaller letters and so more room per line: wrap again.
            for (int pass = 0; pass < 4 && l.WrapText && k < 0.999f; pass++)
            {
                var smaller = size * k;
                BreakLines(text, box.Width, smaller);
                widest = 0;
                foreach (var (ls, ll) in _lines) widest = Math.Max(widest, Font.Measure(text.AsSpan(ls, ll), smaller));
                var h = smaller + smaller * l.LineSpacing * (_lines.Count - 1);
                var k2 = Math.Min(1f, Math.Min(box.Width / Math.Max(widest, 1e-3f), box.Height / h));
                size = smaller; lines = _lines.Count; lineH = size * l.LineSpacing; totalH = h;
                k = k2;
            }
            if (k < 1f) { size *= k; widest *= k; lineH *= k; totalH *= k; }
        }

        var (hx, vy) = l.Alignment switch
        {
            TextAlign.TopLeft => (0f, 1f), TextAlign.Top => (0.5f, 1f), TextAlign.TopRight => (1f, 1f),
            TextAlign.Left => (0f, 0.5f), TextAlign.Center => (0.5f, 0.5f), TextAlign.Right => (1f, 0.5f),
            TextAlign.BottomLeft => (0f, 0f), TextAlign.Bottom => (0.5f, 0f), _ => (1f, 0f),
        };
        // Top of the text block, y up.
        var top = box.Y + (box.Height - totalH) * vy + totalH;

        BeginLocal(rect, out var clipped);
        var y = top;
        var main = color.ToRaylib();
        var outline = (l.OutlineColor * new Rgba(1, 1, 1, color.A)).ToRaylib();
        var shadow = (l.ShadowColor * new Rgba(1, 1, 1, color.A)).ToRaylib();
        foreach (var (ls, ll) in _lines)
        {
            var line = text.AsSpan(ls, ll);
            var w = Font.Measure(line, size);
            var x = box.X + (box.Width - w) * hx;
            var at = Flip(new Vector2(x, y));
            if (l.ShadowOffset != Vector2.Zero)
                Text(line, at + new Vector2(l.ShadowOffset.X, -l.ShadowOffset.Y), size, shadow);
            if (l.OutlineWidth > 0 && Font.HasOutlineField)
            {
                // The outline comes with the letters, from the atlas's outline field: one pass.
                Text(line, at, size, main, outline, l.OutlineWidth);
                y -= lineH;
                continue;
            }
            if (l.OutlineWidth > 0)
            {
                // The built-in font has no outline field. Four diagonal copies make a closed rim
                // for thin outlines; thick ones need eight.
                var o = l.OutlineWidth;
                var eight = o * _scaling.Scale > 2.5f;
                for (int d = eight ? 0 : 1; d < 8; d += eight ? 1 : 2)
                {
                    var a = d * MathF.PI / 4;
                    Text(line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, outline);
                }
            }
            Text(line, at, size, main);
            y -= lineH;
        }
        EndLocal(clipped);
    }

    private readonly List<(int start, int length)> _lines = new();

    /// <summary>Fills <see cref="_lines"/>: paragraphs split at '\n', each broken at spaces to fit <paramref name="width"/>.</summary>
    private void BreakLines(string text, float width, float size)
    {
        _lines.Clear();
        int p = 0;
        while (p <= text.Length)
        {
            var end = text.IndexOf('\n', p);
            if (end < 0) end = text.Length;
            var lineStart = p;
            var lastBreak = -1;
            for (int i = p; i <= end; i++)
            {
                if (i < end && text[i] != ' ') continue;
                // A word ends at i: does the line up to here still fit?
                if (lastBreak >= 0 && Font.Measure(text.AsSpan(lineStart, i - lineStart), size) > width)
                {
                    _lines.Add((lineStart, lastBreak - lineStart));
                    lineStart = lastBreak + 1;
                }
                lastBreak = i;
            }
            _lines.Add((lineStart, end - lineStart));
            p = end + 1;
        }
    }

    /// <summary>Local (y up) to the drawing space of <see cref="BeginLocal"/> (y down).</summary>
    private static Vector2 Flip(Vector2 p) => new(p.X, -p.Y);

    /// <summary>
    /// Sets the drawing space to the object's own space with y pointing down, so text can be laid
    /// out in canvas units and still turn and scale with the object.
    /// </summary>
    private void BeginLocal(UiRect rect, out bool pushed)
    {
        var m = rect.LocalToCanvas;
        var origin = ToScreen(new Vector2(m.M31, m.M32));
        var ax = new Vector2(m.M11, m.M12);
        var sx = ax.Length();
        var det = m.M11 * m.M22 - m.M12 * m.M21;
        var sy = sx > 1e-6f ? det / sx : 0f;
        var angle = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        var k = _scaling.Scale;
        _local = new UiLocal(origin, MathF.Abs(angle) > 1e-3f ? -angle : 0f, sx * k, sy * k);
        pushed = true;
    }

    private void EndLocal(bool pushed)
    {
        if (pushed) _local = UiLocal.Screen;
    }

    /// <summary>Text in the current drawing space, gathered into the frame's batch with the font's atlas.</summary>
    private void Text(ReadOnlySpan<char> text, Vector2 pos, float size, RColor colour)
    {
        _batch.Use(Font.Font.Texture, Font.HasOutlineField);
        Font.Emit(_batch, _local, text, pos, size, colour);
    }

    /// <summary>Outlined text, letters and outline drawn together.</summary>
    private void Text(ReadOnlySpan<char> text, Vector2 pos, float size, RColor colour, RColor outline, float outlineWidth)
    {
        _batch.Use(Font.Font.Texture, Font.HasOutlineField);
        Font.Emit(_batch, _local, text, pos, size, colour, outline, outlineWidth);
    }

    /// <summary>Clips to an object's box (its screen bounds; fields do not turn).</summary>
    private void ScissorTo(UiRect rect, UiBox local)
    {
        var a = ToScreen(Vector2.Transform(local.Min, rect.LocalToCanvas));
        var b = ToScreen(Vector2.Transform(local.Max, rect.LocalToCanvas));
        int x0 = (int)MathF.Floor(Math.Min(a.X, b.X)), y0 = (int)MathF.Floor(Math.Min(a.Y, b.Y));
        int x1 = (int)MathF.Ceiling(Math.Max(a.X, b.X)), y1 = (int)MathF.Ceiling(Math.Max(a.Y, b.Y));
        Raylib.BeginScissorMode(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
    }

    public void Dispose()
    {
        _batch.Dispose();
        _font?.Dispose();
        _font = null;
    }
}
