using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderwing.Desktop.Ui;

/// <summary>
/// The interface font: DejaVu Sans Bold from the system where present (Raylib's built-in font
/// otherwise), loaded with the characters the game shows. A character the font lacks draws as
/// the replacement glyph. The font is loaded at a pixel size suited to the window and reloaded
/// when the window grows or shrinks a lot, so text stays crisp.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly Action<string> _log;
    private Font _font;
    private bool _owned;
    private int _fallbackIndex;
    private string? _path;

    public UiFont(Action<string> log, int screenHeight)
    {
        _log = log;
        _path = Find();
        Load(SizeFor(screenHeight));
    }

    public int BaseSize => _font.BaseSize;

    private bool _hasOutlineField;

    /// <summary>The atlas carries an outline field: outlines are drawn with the letters, in one pass.</summary>
    public bool HasOutlineField => _hasOutlineField;

    /// <summary>The outline field's reach in atlas pixels: the widest outline it can draw.</summary>
    public float OutlineReach { get; private set; }

    public bool IsSystemFont => _owned;
    public string Source => _owned ? _path! : "built-in";
    internal Font Font => _font;

    /// <summary>Reloads at a size fit for the window's height when it is far off the current one.</summary>
    public void FitTo(int screenHeight)
    {
        if (!_owned && _path is null) return;
        var want = SizeFor(screenHeight);
        if (want != _font.BaseSize && (_font.BaseSize == 0 || MathF.Abs(want - _font.BaseSize) >= 16)) Load(want);
    }

    // Large titles are about a tenth of the screen high; glyphs are rasterised at that size.
    private static int SizeFor(int screenHeight) => Math.Clamp((int)MathF.Ceiling(Math.Max(1, screenHeight) / 10f / 16f) * 16, 48, 192);

    private static string? Find()
    {
        foreach (var c in Candidates) if (File.Exists(c)) return c;
        try
        {
            if (Directory.Exists("/usr/share/fonts"))
                foreach (var f in Directory.EnumerateFiles("/usr/share/fonts", "DejaVuSans-Bold.ttf", SearchOption.AllDirectories))
                    return f;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The characters the game uses: Latin letters with accents, signs and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A (player names)
        foreach (var c in "×…€£¥—–‘’“”•→←↑↓★☆♥✓✔✗✘⚡∞°±·²³½¼¾™©®¿¡�") list.Add(c);
        return list.ToArray();
    }

    /// <summary>The glyphs of a font rasterised into an atlas image, made off the main thread.</summary>
    private sealed class Rasterised
    {
        public required string Path;
        public required int Size;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
        public bool HasOutlineField;
    }

    private static Task<Rasterised?>? _prefetch;

    /// <summary>Padding raylib's own loader leaves round each glyph; what text without an outline draws of it.</summary>
    private const int PlainPadding = 4;

    /// <summary>
    /// How far out the outline field reaches, in atlas pixels: a little more than the widest
    /// outline the interface asks for (about a tenth of the letter height, more where a label
    /// shrinks its text to fit). Wider outlines are drawn at this width.
    /// </summary>
    private static int ReachFor(int size) => (int)MathF.Ceiling(size * 0.16f);

    /// <summary>Padding round each glyph in the atlas: the outline's reach and a texel for filtering.</summary>
    private static int PaddingFor(int size) => Math.Max(PlainPadding, ReachFor(size) + 2);

    /// <summary>
    /// Starts rasterising the interface font for a window of this height on a worker thread, so
    /// that the first frame does not wait for it (it takes about a tenth of a second): only
    /// the texture upload is left for the main thread.
    /// </summary>
    public static void Prefetch(int screenHeight)
    {
        var path = Find();
        if (path is null || _prefetch is not null) return;
        var size = SizeFor(screenHeight);
        _prefetch = Task.Run(() => Rasterise(path, size));
    }

    private static Rasterised? Rasterise(string path, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = Codepoints();
        var r = new Rasterised { Path = path, Size = size, Count = cps.Length };
        fixed (byte* d = data)
        fixed (int* c = cps)
            r.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (r.Glyphs == null) return null;
        Rectangle* recs = null;
        var padding = PaddingFor(size);
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, r.Count, size, padding, 0);
        r.Recs = recs;
        r.HasOutlineField = BakeOutlineField(ref r.Atlas, recs, r.Count, padding, ReachFor(size));
        // The smaller levels made here, on the CPU: a software rasteriser makes them on the GPU by
        // drawing, and pays a shader compile of a tenth of a second for it the first time.
        Raylib.ImageMipmaps(ref r.Atlas);
        return r;
    }

    /// <summary>
    /// Puts the outline field into the atlas's gray channel (raylib leaves it white and keeps the
    /// coverage in alpha). A shader that ignores the field still draws the letters as before: the
    /// field is full on the ink and nearly so on its soft edge.
    /// </summary>
    private static bool BakeOutlineField(ref Image atlas, Rectangle* recs, int count, int padding, int reach)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return false;
        int w = atlas.Width, h = atlas.Height;
        var pixels = (byte*)atlas.Data;
        var length = w * h * 2;
        // Far from every glyph to begin with, so filtering at a box's edge reads no ink.
        for (int i = 0; i < length; i += 2) pixels[i] = 0;
        var rects = new (int x, int y, int w, int h)[count];
        for (int i = 0; i < count; i++)
        {
            var rc = recs[i];
            int x0 = Math.Max(0, (int)rc.X - padding), y0 = Math.Max(0, (int)rc.Y - padding);
            int x1 = Math.Min(w, (int)(rc.X + rc.Width) + padding), y1 = Math.Min(h, (int)(rc.Y + rc.Height) + padding);
            rects[i] = (x0, y0, x1 - x0, y1 - y0);
        }
        // The padded boxes do not overlap (the packer leaves twice the padding between glyphs), so
        // each glyph's field is made on its own, side by side, in place.
        var at = (nint)pixels;
        Parallel.For(0, count, i =>
        {
            var (x, y, rw, rh) = rects[i];
            var span = new Span<byte>((byte*)at, length);
            OutlineField.Encode(span, 1, span, 0, 2, w, x, y, rw, rh, reach);
        });
        return true;
    }

    /// <summary>The font at a size: the one prefetched when it matches, else rasterised now.</summary>
    private Font LoadFont(string path, int size)
    {
        Rasterised? r = null;
        var pre = _prefetch;
        if (pre is not null)
        {
            _prefetch = null;
            try { r = pre.Result; }
            catch (AggregateException e) { _log($"The font could not be prepared in advance: {e.InnerException?.Message}"); }
            if (r is not null && (r.Path != path || r.Size != size))
            {
                Free(r);
                r = null;
            }
        }
        r ??= Rasterise(path, size);
        if (r is null || r.Atlas.Data == null) return default;
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = r.Count,
            GlyphPadding = PaddingFor(size),
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        // As raylib's own loader does: each glyph's image becomes its piece of the atlas.
        for (int i = 0; i < r.Count; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(r.Atlas, font.Recs[i]);
        }
        Raylib.UnloadImage(r.Atlas);
        _hasOutlineField = r.HasOutlineField;
        OutlineReach = ReachFor(size);
        return font;
    }

    private static void Free(Rasterised r)
    {
        Raylib.UnloadImage(r.Atlas);
        Raylib.UnloadFontData(r.Glyphs, r.Count);
        Raylib.MemFree(r.Recs);
    }

    private void Load(int size)
    {
        Font loaded = default;
        var ok = false;
        _hasOutlineField = false;
        if (_path is not null)
        {
            loaded = LoadFont(_path, size);
            ok = Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0;
            if (!ok) _log($"Font '{_path}' could not be loaded; using the built-in font.");
        }
        if (_owned) Raylib.UnloadFont(_font);
        if (ok)
        {
            _font = loaded;
            _owned = true;
            // Mipmaps keep small text smooth when the atlas is drawn smaller than it was rasterised.
            var tex = _font.Texture;
            if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(&tex);
            _font.Texture = tex;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            _path = null;
            _font = Raylib.GetFontDefault();
            _owned = false;
            _hasOutlineField = false;
        }
        _glyphIndex.Clear();
        _fallbackIndex = 0;
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var v = _font.Glyphs[i].Value;
            _glyphIndex[v] = i;
        }
        if (_glyphIndex.TryGetValue(0xFFFD, out var repl)) _fallbackIndex = repl;
        else if (_glyphIndex.TryGetValue('?', out var q)) _fallbackIndex = q;
    }

    /// <summary>
    /// Gathers a run of text into the batch, its top-left at <paramref name="pos"/> in the local
    /// space of <paramref name="local"/> (y down), as raylib would draw each glyph.
    /// </summary>
    public void Emit(UiBatch batch, in UiLocal local, ReadOnlySpan<char> text, Vector2 pos, float size, RColor color) =>
        Emit(batch, local, text, pos, size, color, default, 0);

    /// <summary>
    /// As <see cref="Emit(UiBatch, in UiLocal, ReadOnlySpan{char}, Vector2, float, RColor)"/>, with an
    /// outline of <paramref name="outlineWidth"/> (the same units as the size) drawn in the same
    /// quads from the atlas's outline field (see <see cref="HasOutlineField"/>).
    /// </summary>
    public void Emit(UiBatch batch, in UiLocal local, ReadOnlySpan<char> text, Vector2 pos, float size, RColor color, RColor outline, float outlineWidth)
    {
        var spacing = Spacing(size);
        var scale = size / _font.BaseSize;
        // The outline in atlas pixels; the quads grow just enough to hold it and its soft edge.
        var rim = _hasOutlineField && outlineWidth > 0 ? Math.Min(outlineWidth / scale, OutlineReach - 1f) : 0f;
        if (_hasOutlineField) batch.SetOutline(outline, rim, OutlineReach);
        var pad = _hasOutlineField ? Math.Min(_font.GlyphPadding, (int)MathF.Ceiling(rim) + PlainPadding) : _font.GlyphPadding;
        var tex = _font.Texture;
        float tw = tex.Width, th = tex.Height;
        var x = pos.X;
        for (int i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp < 0) continue;
            var g = GlyphOf(cp);
            var glyph = _font.Glyphs[g];
            if (glyph.Value != ' ' && glyph.Value != '\t')
            {
                var rec = _font.Recs[g];
                float dx = x + glyph.OffsetX * scale - pad * scale, dy = pos.Y + glyph.OffsetY * scale - pad * scale;
                float dw = (rec.Width + 2f * pad) * scale, dh = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                batch.Quad(local.Apply(new Vector2(dx, dy)), local.Apply(new Vector2(dx, dy + dh)), local.Apply(new Vector2(dx + dw, dy + dh)), local.Apply(new Vector2(dx + dw, dy)),
                    new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
            }
            x += Advance(g, size) + spacing;
        }
        if (_hasOutlineField) batch.ClearOutline();
    }

    /// <summary>The glyph drawn for a codepoint: its own, or the replacement glyph.</summary>
    public int GlyphOf(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var i) ? i : _fallbackIndex;

    public bool Has(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    public float Advance(int glyph, float size)
    {
        var g = _font.Glyphs[glyph];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
        return adv * size / _font.BaseSize;
    }

    public static float Spacing(float size) => size * 0.01f;

    /// <summary>Width of a run of text at a size, in the same units as the size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        var spacing = Spacing(size);
        for (int i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp < 0) continue;
            w += Advance(GlyphOf(cp), size) + spacing;
        }
        return text.Length > 0 ? w - spacing : 0;
    }

    /// <summary>Draws a run of text with its top-left at <paramref name="pos"/> in the current drawing space (y down), straight through raylib.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, RColor color)
    {
        var spacing = Spacing(size);
        var x = pos.X;
        for (int i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp < 0) continue;
            var g = GlyphOf(cp);
            var drawn = _font.Glyphs[g].Value;
            if (drawn != ' ' && drawn != '\t')
                Raylib.DrawTextCodepoint(_font, drawn, new Vector2(x, pos.Y), size, color);
            x += Advance(g, size) + spacing;
        }
    }

    /// <summary>The codepoint at <paramref name="i"/> (advancing past a surrogate pair), or -1 for a control character or a broken pair.</summary>
    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        if (char.IsSurrogate(c)) return 0xFFFD;
        if (char.IsControl(c)) return -1;
        return c;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
        _owned = false;
        _font = default;
    }
}

/// <summary>
/// A drawing space of the interface: an object's own space (y down) placed, turned and scaled
/// into screen pixels, as the interface renderer lays text out in it.
/// </summary>
internal readonly struct UiLocal
{
    private readonly Vector2 _origin;
    private readonly float _cos, _sin, _sx, _sy;

    public UiLocal(Vector2 origin, float angleDegrees, float sx, float sy)
    {
        _origin = origin;
        var a = angleDegrees * MathF.PI / 180f;
        _cos = MathF.Cos(a);
        _sin = MathF.Sin(a);
        _sx = sx;
        _sy = sy;
    }

    public static readonly UiLocal Screen = new(Vector2.Zero, 0, 1, 1);

    /// <summary>Scaled, then turned, then moved: the order raylib's matrix stack applied them in.</summary>
    public Vector2 Apply(Vector2 p)
    {
        var x = p.X * _sx;
        var y = p.Y * _sy;
        return new Vector2(_origin.X + x * _cos - y * _sin, _origin.Y + x * _sin + y * _cos);
    }
}
