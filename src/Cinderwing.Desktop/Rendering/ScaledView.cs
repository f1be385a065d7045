using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// The 3D view drawn at a share of the window's size, for a slow machine, and stretched over the
/// whole window before the interface is drawn over it at the window's own size. The stretch is a
/// copy the driver makes itself (a bilinear blit) where it can; the window is not cleared first,
/// since the stretch covers all of it.
/// <para>
/// A software rasteriser shades a frame's view on its worker threads while the game's thread goes
/// on; a copy of that view made in the same frame would have to wait for all of it, and the time
/// that the smaller view saves would go in the wait. So the view is drawn into one of two targets
/// while the other, the frame before's, is stretched over the window: the view comes a frame later
/// than the interface drawn over it (a few milliseconds at the frame rates this is for).
/// </para>
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private bool _loaded, _hasLast;
    private int _next;
    private int _w, _h;

    /// <summary>How the view reaches the window, for measuring: "blit" (default), "nearest" (a blit never filtered), "draw" (a textured quad), "now" (the same frame's view).</summary>
    private static readonly string Copy = Environment.GetEnvironmentVariable("CINDERWING_SCALE_COPY") ?? "blit";

    public void Draw(WorldRenderer world, int width, int height, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        if (!_loaded || w != _w || h != _h)
        {
            Release();
            for (int i = 0; i < 2; i++)
            {
                _targets[i] = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(_targets[i].Texture, TextureFilter.Bilinear);
            }
            _w = w; _h = h;
            _loaded = true;
        }
        var target = _targets[_next];
        var last = _targets[1 - _next];
        _next = 1 - _next;
        if (Copy == "now") { last = target; _hasLast = true; }
        else if (_hasLast) Stretch(last, width, height);

        // The world clears the target itself.
        Raylib.BeginTextureMode(target);
        world.Draw(w, h);
        Raylib.EndTextureMode();
        if (Copy == "now") Stretch(target, width, height);
        else if (!_hasLast)
        {
            // The first frame at this size: nothing drawn before it to show.
            Stretch(target, width, height);
            _hasLast = true;
        }
    }

    private void Stretch(RenderTexture2D view, int width, int height)
    {
        // A whole number of window pixels to a view pixel (a scale of 0.5) is stretched unfiltered:
        // as sharp, and cheaper for a software rasteriser; any other scale filtered, so that the
        // view's pixels do not come out one and two window pixels wide by turns.
        var whole = width % _w == 0 && height % _h == 0 && width / _w == height / _h;
        if (Copy != "draw" && Gl.Blit(view.Id, 0, _w, _h, width, height, smooth: !whole && Copy != "nearest")) return;
        // Render textures are stored upside down; the copy replaces what is there.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, _w, -_h), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (!_loaded) return;
        foreach (var t in _targets) Raylib.UnloadRenderTexture(t);
        _loaded = _hasLast = false;
    }

    public void Dispose() => Release();
}
