using System.Buffers;

namespace Cinderwing.Desktop.Ui;

/// <summary>
/// How far each atlas pixel lies outside the glyph it belongs to, worked out from the glyph's
/// coverage once when the font is rasterised. The interface shader draws a letter's outline from
/// it in the same pass as the letter, at whatever width a label asks (up to the reach): before,
/// the outline was four to eight offset copies of every glyph, and a software rasteriser pays for
/// every one of their pixels.
/// </summary>
internal static class OutlineField
{
    private const float Far = 1e20f;

    /// <summary>
    /// Writes into <paramref name="gray"/> (one byte a pixel, row stride <paramref name="stride"/>)
    /// the encoded outside distance of the pixels of the rectangle (x, y, w, h) from the ink of
    /// <paramref name="alpha"/> (coverage, same layout): 255 on and inside the ink, falling to 0 at
    /// <paramref name="reach"/> pixels or more away. Coverage 0.5 counts as the edge, so a
    /// partly covered pixel is placed between pixels.
    /// </summary>
    public static void Encode(ReadOnlySpan<byte> alpha, Span<byte> gray, int stride, int x, int y, int w, int h, float reach) =>
        Encode(alpha, 0, gray, 0, 1, stride, x, y, w, h, reach);

    /// <summary>
    /// As above, on interleaved pixels of <paramref name="step"/> bytes (a gray-and-alpha image is 2):
    /// the coverage read at byte <paramref name="alphaAt"/> of each pixel, the field written at
    /// <paramref name="grayAt"/>; <paramref name="stride"/> counts pixels.
    /// </summary>
    public static void Encode(ReadOnlySpan<byte> alpha, int alphaAt, Span<byte> gray, int grayAt, int step, int stride, int x, int y, int w, int h, float reach)
    {
        if (w <= 0 || h <= 0) return;
        // Borrowed, not made: the field is worked out for some hundreds of glyphs at each font load.
        var grid = ArrayPool<float>.Shared.Rent(w * h);
        try
        {
            Fill(alpha, alphaAt, step, stride, x, y, w, h, grid);
            Transform(grid, w, h);
            for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var d = MathF.Sqrt(grid[j * w + i]);
                var v = 1f - Math.Min(d, reach) / reach;
                gray[((y + j) * stride + x + i) * step + grayAt] = (byte)MathF.Round(v * 255f);
            }
        }
        finally { ArrayPool<float>.Shared.Return(grid); }
    }

    private static void Fill(ReadOnlySpan<byte> alpha, int alphaAt, int step, int stride, int x, int y, int w, int h, float[] grid)
    {
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
        {
            var a = alpha[((y + j) * stride + x + i) * step + alphaAt] / 255f;
            // Squared distance to the edge within the pixel: 0 from half covered up, (0.5 - a)² below.
            grid[j * w + i] = a >= 0.5f ? 0 : a <= 0 ? Far : (0.5f - a) * (0.5f - a);
        }
    }

    /// <summary>Exact squared Euclidean distance transform in place: columns, then rows (Felzenszwalb and Huttenlocher).</summary>
    private static void Transform(float[] grid, int w, int h)
    {
        var n = Math.Max(w, h);
        var doubles = ArrayPool<double>.Shared;
        var f = doubles.Rent(n);
        var d = doubles.Rent(n);
        var z = doubles.Rent(n + 1);
        var v = ArrayPool<int>.Shared.Rent(n);
        try { Transform(grid, w, h, f, d, v, z); }
        finally
        {
            doubles.Return(f); doubles.Return(d); doubles.Return(z);
            ArrayPool<int>.Shared.Return(v);
        }
    }

    private static void Transform(float[] grid, int w, int h, double[] f, double[] d, int[] v, double[] z)
    {
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < h; j++) f[j] = grid[j * w + i];
            Line(f, d, v, z, h);
            for (int j = 0; j < h; j++) grid[j * w + i] = (float)d[j];
        }
        for (int j = 0; j < h; j++)
        {
            for (int i = 0; i < w; i++) f[i] = grid[j * w + i];
            Line(f, d, v, z, w);
            for (int i = 0; i < w; i++) grid[j * w + i] = (float)d[i];
        }
    }

    /// <summary>The lower envelope of the parabolas (q - p)² + f(p) over one line, sampled at every q.</summary>
    private static void Line(double[] f, double[] d, int[] v, double[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s;
            while (true)
            {
                var r = v[k];
                s = (f[q] + (double)q * q - (f[r] + (double)r * r)) / (2.0 * (q - r));
                if (s > z[k]) break;
                k--;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var r = v[k];
            d[q] = (double)(q - r) * (q - r) + f[r];
        }
    }
}
