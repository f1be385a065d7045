using System.Text;

namespace Cinderwing.Desktop;

/// <summary>
/// Standard output and error that never stop the game: a write the system refuses (a full disk
/// under a redirected stream, a closed pipe) is dropped, as a log line that cannot be written is.
/// </summary>
internal sealed class ForgivingWriter : TextWriter
{
    private readonly TextWriter _inner;

    private ForgivingWriter(TextWriter inner) { _inner = inner; }

    /// <summary>Puts both standard streams behind a forgiving writer; called first thing at start.</summary>
    public static void Install()
    {
        Console.SetOut(new ForgivingWriter(Console.Out));
        Console.SetError(new ForgivingWriter(Console.Error));
    }

    public override Encoding Encoding => _inner.Encoding;

    public override void Write(char value) => Try(() => _inner.Write(value));
    public override void Write(string? value) => Try(() => _inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(() => _inner.Write(buffer, index, count));
    public override void WriteLine() => Try(() => _inner.WriteLine());
    public override void WriteLine(string? value) => Try(() => _inner.WriteLine(value));
    public override void Flush() => Try(_inner.Flush);

    private static void Try(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or UnauthorizedAccessException) { }
    }
}
