namespace Cinderwing.Engine;

/// <summary>
/// Lays a scripted source over another (the real devices): a key counts as held when either holds
/// it, and the pointer is the scripted one's while it presses or taps, and for the frame after it lets go,
/// so that a scripted click is released where it was pressed; otherwise it is the device's. The
/// screen size is always the device's. This is how a bot plays in a real window.
/// </summary>
public sealed class LayeredInput : IInputSource
{
    private readonly InputSample _over = new();
    private int _pointerFrames;

    public LayeredInput(IInputSource? below, ScriptedInput over)
    {
        Below = below;
        Over = over;
    }

    public IInputSource? Below { get; }
    public ScriptedInput Over { get; }

    void IInputSource.Sample(InputSample s)
    {
        Below?.Sample(s);
        _over.Clear();
        ((IInputSource)Over).Sample(_over);
        for (int i = 0; i < s.KeysHeld.Length; i++)
        {
            s.KeysHeld[i] |= _over.KeysHeld[i];
            s.KeysRepeated[i] |= _over.KeysRepeated[i];
        }
        s.Typed.Append(_over.Typed);
        s.WheelDelta += _over.WheelDelta;
        if (_over.PadConnected)
        {
            s.PadConnected = true;
            if (_over.PadStick != System.Numerics.Vector2.Zero) s.PadStick = _over.PadStick;
            for (int i = 0; i < s.PadHeld.Length; i++) s.PadHeld[i] |= _over.PadHeld[i];
        }
        if (_over.PrimaryHeld || _over.PrimaryTapped) _pointerFrames = 2;
        if (_pointerFrames > 0)
        {
            _pointerFrames--;
            s.PointerPosition = _over.PointerPosition;
            s.PrimaryHeld = _over.PrimaryHeld;
            s.PrimaryTapped = _over.PrimaryTapped;
        }
    }
}
