namespace Cinderwing.Engine;

/// <summary>
/// A list of handlers without arguments. Raising calls each handler in subscription order;
/// raising with no subscriber does nothing. Handlers may unsubscribe while it is being raised.
/// </summary>
public sealed class GameEvent
{
    // Copy-on-write: raising never allocates, subscribing is rare.
    private Action[] _handlers = Array.Empty<Action>();

    public int Count => _handlers.Length;

    public void Subscribe(Action handler)
    {
        if (handler is null) return;
        var n = new Action[_handlers.Length + 1];
        _handlers.CopyTo(n, 0);
        n[^1] = handler;
        _handlers = n;
    }

    public void Unsubscribe(Action handler)
    {
        var i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var n = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, n, 0, i);
        Array.Copy(_handlers, i + 1, n, i, _handlers.Length - i - 1);
        _handlers = n;
    }

    public void Raise()
    {
        var hs = _handlers;
        for (int i = 0; i < hs.Length; i++) hs[i]();
    }

    public void Clear() => _handlers = Array.Empty<Action>();

    public static GameEvent operator +(GameEvent e, Action h) { e.Subscribe(h); return e; }
    public static GameEvent operator -(GameEvent e, Action h) { e.Unsubscribe(h); return e; }
}

/// <summary>A list of handlers taking one argument (the game uses strings).</summary>
public sealed class GameEvent<T>
{
    private Action<T>[] _handlers = Array.Empty<Action<T>>();

    public int Count => _handlers.Length;

    public void Subscribe(Action<T> handler)
    {
        if (handler is null) return;
        var n = new Action<T>[_handlers.Length + 1];
        _handlers.CopyTo(n, 0);
        n[^1] = handler;
        _handlers = n;
    }

    public void Unsubscribe(Action<T> handler)
    {
        var i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var n = new Action<T>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, n, 0, i);
        Array.Copy(_handlers, i + 1, n, i, _handlers.Length - i - 1);
        _handlers = n;
    }

    public void Raise(T value)
    {
        var hs = _handlers;
        for (int i = 0; i < hs.Length; i++) hs[i](value);
    }

    public void Clear() => _handlers = Array.Empty<Action<T>>();

    public static GameEvent<T> operator +(GameEvent<T> e, Action<T> h) { e.Subscribe(h); return e; }
    public static GameEvent<T> operator -(GameEvent<T> e, Action<T> h) { e.Unsubscribe(h); return e; }
}
