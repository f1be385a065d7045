namespace Cinderwing.Engine;

/// <summary>Saves a picture of the screen: the desktop writes the next drawn frame as a PNG.</summary>
public interface IScreenCapture
{
    /// <summary>Asks for the next frame to be written to <paramref name="path"/> as a PNG.</summary>
    void RequestCapture(string path);
}

/// <summary>Records capture requests without drawing anything (the headless default, and tests).</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<string> Requests { get; } = new();
    public void RequestCapture(string path) => Requests.Add(path);
}
