using System.Diagnostics;
using Cinderwing.Desktop;

namespace Cinderwing.Desktop.Tests;

public class FrameTimesTests
{
    private static long At(double ms) => (long)(ms / 1000.0 * Stopwatch.Frequency);

    [Fact]
    public void Percentiles_and_ten_second_spans_come_from_every_frame_recorded()
    {
        var times = new FrameTimes(frames: 16);
        long t = 1_000_000;
        times.Start(t);
        // 25 s of play: frames of 10 ms, every fiftieth one of 40 ms, and one of 100 ms (more
        // frames than the figure it was made for: the store grows).
        for (int i = 1; ; i++)
        {
            var ms = i == 1500 ? 100 : i % 50 == 0 ? 40 : 10;
            t += At(ms);
            times.Frame(t);
            if (t - 1_000_000 >= At(25_000)) break;
        }
        var text = new StringWriter();
        times.Print(text);
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("median 10.00", lines[0]);
        Assert.Contains("99th 40.00", lines[0]);
        Assert.Contains("worst 100.00", lines[0]);
        // Two whole spans of 10 s and the rest: the worst frame is in the second.
        var spans = lines.Where(l => l.TrimStart().Length > 0 && char.IsDigit(l.TrimStart()[0])).ToList();
        Assert.Equal(3, spans.Count);
        Assert.Contains("worst  40.00", spans[0]);
        Assert.Contains("worst 100.00", spans[1]);
    }
}
