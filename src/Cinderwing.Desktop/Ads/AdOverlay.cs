using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cinderwing.Desktop.Ads;

/// <summary>
/// Draws the simulated ad network's output over everything: a playing video as a full-screen
/// overlay with its countdown, and the banner strip at the bottom centre. Nothing here changes
/// the simulation; the network itself counts the video down.
/// </summary>
internal sealed class AdOverlay
{
    private readonly Simulation _sim;
    public AdOverlay(Simulation sim) { _sim = sim; }

    private static readonly RColor Backdrop = new(10, 8, 20, 245);
    private static readonly RColor Gold = new(255, 186, 48, 255);
    private static readonly RColor Soft = new(210, 214, 230, 255);
    private static readonly RColor BannerBack = new(28, 30, 52, 240);

    public void Draw(int width, int height)
    {
        var net = _sim.Services.Get<AdNetwork>();
        if (net is null) return;
        var banner = net.BannerVisible && !net.IsShowing;
        if (!banner && !net.IsShowing) return;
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

    private static void DrawBanner(AdNetwork net, int width, int height, float scale)
    {
        var w = S(640, scale);
        var h = S(56, scale);
        var x = (width - w) / 2;
        var y = net.BannerPosition == AdBannerPosition.TopCenter ? 0 : height - h;
        Raylib.DrawRectangle(x, y, w, h, BannerBack);
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), Math.Max(1, S(2, scale)), Gold);
        var label = net.TestMode ? "AD  -  test banner" : "AD";
        var size = S(22, scale);
        var tw = Raylib.MeasureText(label, size);
        Raylib.DrawText(label, x + (w - tw) / 2, y + (h - size) / 2, size, Soft);
    }

    private static void DrawVideo(AdNetwork net, int width, int height, float scale)
    {
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);

        // A moving picture so that the "video" reads as one: drifting rings of colour.
        var t = net.ShowElapsed;
        var centre = new Vector2(width / 2f, height / 2f - S(30, scale));
        for (int i = 0; i < 6; i++)
        {
            var phase = t * (0.6f + i * 0.15f) + i;
            var r = S(60 + 38 * i, scale) + MathF.Sin(phase) * S(12, scale);
            var c = new RColor((byte)(120 + 20 * i), (byte)(60 + 25 * i), (byte)(200 - 20 * i), (byte)90);
            Raylib.DrawRing(centre, r - S(10, scale), r, phase * 40f, phase * 40f + 270f, 48, c);
        }

        var title = net.Showing == "rewardedVideo" ? "REWARDED VIDEO" : "VIDEO AD";
        var ts = S(56, scale);
        Raylib.DrawText(title, (width - Raylib.MeasureText(title, ts)) / 2, (int)centre.Y - ts / 2, ts, Gold);
        if (net.TestMode)
        {
            var note = "test mode - simulated, nothing is downloaded";
            var ns = S(20, scale);
            Raylib.DrawText(note, (width - Raylib.MeasureText(note, ns)) / 2, (int)centre.Y + S(44, scale), ns, Soft);
        }

        // Countdown: a ring that empties and the whole seconds left.
        var length = Math.Max(0.001f, net.ShowElapsed + net.ShowRemaining);
        var left = net.ShowRemaining;
        var cc = new Vector2(width - S(70, scale), S(70, scale));
        Raylib.DrawCircleV(cc, S(44, scale), new RColor(0, 0, 0, 200));
        Raylib.DrawRing(cc, S(34, scale), S(42, scale), -90f, -90f + 360f * left / length, 48, Gold);
        var secs = ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var ss = S(34, scale);
        Raylib.DrawText(secs, (int)cc.X - Raylib.MeasureText(secs, ss) / 2, (int)cc.Y - ss / 2, ss, RColor.White);

        var hint = net.CanSkip ? "Press Enter to close" : $"You can close this in {(int)MathF.Ceiling(net.Options.SkippableAfter - net.ShowElapsed)}";
        var hs = S(24, scale);
        Raylib.DrawText(hint, (width - Raylib.MeasureText(hint, hs)) / 2, height - S(70, scale), hs, Soft);

        // Progress strip along the bottom edge.
        Raylib.DrawRectangle(0, height - S(8, scale), (int)(width * (1f - left / length)), S(8, scale), Gold);
    }
}
