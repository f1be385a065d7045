using System.Diagnostics;
using System.Globalization;

namespace Cinderwing.Desktop;

/// <summary>
/// For measuring <c>--render-scale</c> within one run: with <c>--profile</c> and
/// <c>CINDERWING_RENDER_SCALES=1,0.75,0.5</c> the scales take turns of <see cref="TurnFrames"/>
/// frames, so that the machine's load and the level's play weigh on each alike, and the frame
/// rate of each is printed at the end. The first frames of a turn are not counted (the new size's
/// target is made then).
/// </summary>
internal sealed class ScaleTurns
{
    public const int TurnFrames = 60, Settle = 5;

    private readonly float[] _scales;
    private readonly double[] _ms;
    private readonly int[] _frames;
    /// <summary>Each scale's summed parts of its counted frames: world draw, interface, swap (game thread, ms), whole-process processor time (ms).</summary>
    private readonly double[] _world, _ui, _swap, _cpu;
    private double _partWorld, _partUi, _partSwap, _lastCpu;
    private int _frame;
    private long _last;

    private ScaleTurns(float[] scales)
    {
        _scales = scales;
        _ms = new double[scales.Length];
        _frames = new int[scales.Length];
        _world = new double[scales.Length];
        _ui = new double[scales.Length];
        _swap = new double[scales.Length];
        _cpu = new double[scales.Length];
    }

    public static ScaleTurns? FromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable("CINDERWING_RENDER_SCALES");
        if (string.IsNullOrWhiteSpace(text)) return null;
        var scales = new List<float>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= Options.MinRenderScale && s <= 1f) scales.Add(s);
        return scales.Count == 0 ? null : new ScaleTurns(scales.ToArray());
    }

    private int Turn => _frame / TurnFrames % _scales.Length;

    /// <summary>The scale of the frame being drawn.</summary>
    public float Scale => _scales[Turn];

    /// <summary>The drawn frame's parts on the game's thread, in milliseconds.</summary>
    public void Parts(double world, double ui)
    {
        _partWorld = world;
        _partUi = ui;
    }

    /// <summary>The drawn frame's swap, in milliseconds (it waits for the rasteriser to finish the frame).</summary>
    public void Swap(double ms) => _partSwap = ms;

    public void Frame(long end)
    {
        var cpu = FrameTimes.ProcessCpuMs();
        if (_last != 0 && _frame % TurnFrames >= Settle)
        {
            _ms[Turn] += Stopwatch.GetElapsedTime(_last, end).TotalMilliseconds;
            _frames[Turn]++;
            _world[Turn] += _partWorld;
            _ui[Turn] += _partUi;
            _swap[Turn] += _partSwap;
            _cpu[Turn] += cpu - _lastCpu;
        }
        _partWorld = _partUi = _partSwap = 0;
        _lastCpu = cpu;
        _last = end;
        _frame++;
    }

    public void Print(TextWriter to)
    {
        var full = Array.IndexOf(_scales, 1f);
        for (int i = 0; i < _scales.Length; i++)
        {
            if (_frames[i] == 0) continue;
            var fps = _frames[i] / (_ms[i] / 1000.0);
            var ratio = full >= 0 && _frames[full] > 0 ? $", {fps / (_frames[full] / (_ms[full] / 1000.0)):0.00}x full scale" : "";
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render scale {_scales[i]:0.##}: {fps:0.0} fps over {_frames[i]} frames in turns{ratio}"));
            int n = _frames[i];
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  ms a frame: world draw {_world[i] / n:0.00}, interface {_ui[i] / n:0.00}, swap and finish {_swap[i] / n:0.00}, whole process's processor time {_cpu[i] / n:0.00}"));
        }
    }
}
