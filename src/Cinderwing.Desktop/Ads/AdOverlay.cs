using System.Numerics;
using Cinderwing.Desktop.Ui;
using Cinderwing.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderwing.Desktop.Ads;

/// <summary>
/// Draws the simulated ad network's output over everything: a playing video as a full-screen
/// overlay with its countdown, and the banner strip at the bottom centre. Nothing here changes
/// the simulation; the network itself counts the video down. Text uses the interface's font and
/// colours, so the strip and the video read as part of the game.
/// </summary>
internal sealed class AdOverlay : IDisposable
{
    private readonly Simulation _sim;
    private UiFont? _font;
    private int _height = 720;

    public AdOverlay(Simulation sim)
    {
        _sim = sim;
        _measure = (t, z) => Font.Measure(t, z); // made once: the banner is drawn every frame
    }

    private readonly BannerLine.MeasureText _measure;

    private UiFont Font => _font ??= new UiFont(m => _sim.Log.Warn(m), _height);

    private static readonly RColor Backdrop = new(10, 8, 20, 245);
    private static readonly RColor Gold = new(255, 186, 48, 255);
    private static readonly RColor Soft = new(210, 214, 230, 255);
    private static readonly RColor BannerBack = new(18, 20, 34, 235);
    private static readonly RColor TagText = new(18, 20, 34, 255);

    public void Draw(int width, int height)
    {
        var net = _sim.Services.Get<AdNetwork>();
        if (net is null) return;
        var banner = net.BannerVisible && !net.IsShowing;
        if (!banner && !net.IsShowing) return;
        if (width <= 0 || height <= 0) return;
        _height = height;
        Font.FitTo(height);
        var scale = Math.Min(width / 1280f, height / 720f);
        // Drawn over the 3D view: the world's depth must not hide the overlay.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        try
        {
            if (banner) DrawBanner(net, width, height, scale);
            if (net.IsShowing) DrawVideo(net, width, height, scale);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableDepthTest();
        }
    }

    private static int S(float v, float scale) => (int)MathF.Round(v * scale);

    public void Dispose()
    {
        _font?.Dispose();
        _font = null;
    }

    /// <summary>Text centred on <paramref name="centre"/> in the interface font.</summary>
    private void Centred(string text, Vector2 centre, float size, RColor color)
    {
        var w = Font.Measure(text, size);
        Font.Draw(text, new Vector2(MathF.Round(centre.X - w / 2f), MathF.Round(centre.Y - size / 2f)), size, color);
    }

    private void DrawBanner(AdNetwork net, int width, int height, float scale)
    {
        var w = S(AdNetwork.BannerWidth, scale);
        var h = S(AdNetwork.BannerHeight, scale);
        var margin = S(AdNetwork.BannerMargin, scale);
        var x = (width - w) / 2;
        var y = net.BannerPosition == AdBannerPosition.TopCenter ? margin : height - h - margin;
        var box = new Rectangle(x, y, w, h);
        var round = 0.45f;
        Raylib.DrawRectangleRounded(box, round, 12, BannerBack);
        Raylib.DrawRectangleRoundedLinesEx(box, round, 12, Math.Max(1, S(1.5f, scale)), new RColor(255, 186, 48, 170));

        // A small gold tag on the left says what the strip is, the rest names the advertiser.
        var tagSize = S(17, scale);
        var tagW = Font.Measure("AD", tagSize) + S(18, scale);
        var tag = new Rectangle(x + S(10, scale), y + S(9, scale), tagW, h - S(18, scale));
        Raylib.DrawRectangleRounded(tag, 0.5f, 8, Gold);
        Centred("AD", new Vector2(tag.X + tag.Width / 2f, tag.Y + tag.Height / 2f), tagSize, TagText);

        // The game's own card: its headline in the card's colour and its line beside it.
        var card = net.BannerCreative ?? Fallback;
        var textLeft = tag.X + tag.Width + S(12, scale);
        var headSize = S(20, scale);
        var head = card.Headline;
        var headW = Font.Measure(head, headSize);
        var room = x + w - S(14, scale) - textLeft;
        var (length, cut, lineSize) = BannerLine.Fit(card.Line, S(15, scale), S(12, scale), room - headW - S(14, scale), _measure);
        var line = card.Line.AsSpan(0, length);
        var lineW = length > 0 ? BannerLine.Width(line, cut, lineSize, _measure) + S(14, scale) : 0;
        var left = textLeft + Math.Max(0, (room - headW - lineW) / 2f);
        Font.Draw(head, new Vector2(MathF.Round(left), MathF.Round(y + (h - headSize) / 2f)), headSize, Colour(Lifted(card.Accent)));
        if (length > 0)
        {
            var at = new Vector2(MathF.Round(left + headW + S(14, scale)), MathF.Round(y + (h - lineSize) / 2f));
            Font.Draw(line, at, lineSize, Soft);
            if (cut) Font.Draw(BannerLine.Cut, at + new Vector2(Font.Measure(line, lineSize), 0), lineSize, Soft);
        }
    }

    private static readonly AdCreative Fallback = new("CINDERWING", "WRECK THE CITY", new Rgba(1f, 0.73f, 0.19f));

    /// <summary>A card's colour lifted toward white, so that a dark creature's name reads on the dark strip.</summary>
    private static Rgba Lifted(Rgba c, float share = 0.45f) =>
        new(c.R + (1f - c.R) * share, c.G + (1f - c.G) * share, c.B + (1f - c.B) * share, c.A);

    private static RColor Colour(Rgba c, byte alpha = 255) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), alpha);

    private void DrawVideo(AdNetwork net, int width, int height, float scale)
    {
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        var card = net.VideoCreative ?? Fallback;
        var accent = card.Accent;

        // A moving picture so that the "video" reads as one: drifting rings of colour.
        var t = net.ShowElapsed;
        var centre = new Vector2(width / 2f, height / 2f - S(30, scale));
        for (int i = 0; i < 6; i++)
        {
            var phase = t * (0.6f + i * 0.15f) + i;
            var r = S(60 + 38 * i, scale) + MathF.Sin(phase) * S(12, scale);
            var k = 0.55f + 0.09f * i;
            var c = Colour(new Rgba(accent.R * k, accent.G * k, accent.B * k), 90);
            Raylib.DrawRing(centre, r - S(10, scale), r, phase * 40f, phase * 40f + 270f, 48, c);
        }

        // The game's own card in the middle; what kind of video it is, small, above it.
        var kind = net.Showing == "rewardedVideo" ? "REWARDED VIDEO" : "AD BREAK";
        Centred(kind, new Vector2(width / 2f, S(60, scale)), S(24, scale), Soft);
        var headSize = S(58, scale);
        while (headSize > 12 && Font.Measure(card.Headline, headSize) > width * 0.9f) headSize -= 2;
        Centred(card.Headline, centre, headSize, Colour(Lifted(accent)));
        var lineSize = S(26, scale);
        while (lineSize > 10 && Font.Measure(card.Line, lineSize) > width * 0.9f) lineSize -= 1;
        Centred(card.Line, new Vector2(width / 2f, centre.Y + S(64, scale)), lineSize, RColor.White);

        // Countdown: a ring that empties and the whole seconds left.
        var length = Math.Max(0.001f, net.ShowElapsed + net.ShowRemaining);
        var left = net.ShowRemaining;
        var cc = new Vector2(width - S(70, scale), S(70, scale));
        Raylib.DrawCircleV(cc, S(44, scale), new RColor(0, 0, 0, 200));
        Raylib.DrawRing(cc, S(34, scale), S(42, scale), -90f, -90f + 360f * left / length, 48, Gold);
        var secs = ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Centred(secs, cc, S(32, scale), RColor.White);

        var hint = net.CanSkip ? "Press Enter to close" : $"You can close this in {(int)MathF.Ceiling(net.Options.SkippableAfter - net.ShowElapsed)}";
        Centred(hint, new Vector2(width / 2f, height - S(58, scale)), S(24, scale), Soft);

        // Progress strip along the bottom edge.
        Raylib.DrawRectangle(0, height - S(8, scale), (int)(width * (1f - left / length)), S(8, scale), Gold);
    }
}

/// <summary>
/// The banner's line, fitted to the room beside the headline: drawn smaller, down to a least
/// size, before it is cut; a line cut to whole words ends in "..." so that it never reads as a
/// whole sentence that says something else. It hands back a length of the line, not a new
/// string, so that a banner drawn every frame makes none.
/// </summary>
internal static class BannerLine
{
    public const string Cut = "...";

    public delegate float MeasureText(ReadOnlySpan<char> text, float size);

    /// <summary>How much of the line is drawn, whether it was cut (and ends in <see cref="Cut"/>), and at what size.</summary>
    public static (int Length, bool Cut, float Size) Fit(string text, float size, float minSize, float room, MeasureText measure)
    {
        if (room <= 0 || text.Length == 0) return (0, false, size);
        var s = size;
        while (s > minSize && measure(text, s) > room) s -= 1f;
        s = Math.Max(s, minSize);
        if (measure(text, s) <= room) return (text.Length, false, s);
        var t = text.AsSpan();
        while (t.Length > 0)
        {
            var cut = t.LastIndexOf(' ');
            t = cut > 0 ? t[..cut].TrimEnd(",-: ") : default;
            if (t.Length > 0 && Width(t, true, s, measure) <= room) return (t.Length, true, s);
        }
        return (0, false, s);
    }

    /// <summary>The drawn width of a fitted line, its mark included.</summary>
    public static float Width(ReadOnlySpan<char> line, bool cut, float size, MeasureText measure) =>
        measure(line, size) + (cut ? measure(Cut, size) : 0f);
}
