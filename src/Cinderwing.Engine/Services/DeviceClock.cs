namespace Cinderwing.Engine;

/// <summary>The device's wall clock as ticks of 100 ns since 1 January of year 1 (local time).</summary>
public interface IDeviceClock
{
    long Ticks { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public long Ticks => DateTime.Now.Ticks;
}

/// <summary>A device clock that moves only when told to (tests, scripted scenes).</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public ManualDeviceClock(long ticks = 0) { Ticks = ticks; }
    public ManualDeviceClock(DateTime start) : this(start.Ticks) { }

    public long Ticks { get; set; }
    public void Advance(TimeSpan span) => Ticks += span.Ticks;
}
