using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// How loud a sound of the fight is where the player is: every gun in the city fires on its own
/// rhythm, and heard at full strength the far ones would drown the fight the player is in.
/// </summary>
public static class Hearing
{
    /// <summary>Beyond this distance from the camera a shot is not heard.</summary>
    public const float Range = 140f;

    /// <summary>Plays a source's clip at the loudness of <paramref name="at"/>; out of hearing it is not started at all.</summary>
    public static void Play(AudioSource? source, Vector3 at)
    {
        if (source is null) return;
        source.Volume = Loudness(source.Simulation, at);
        if (source.Volume > 0f) source.Play();
    }

    /// <summary>1 at the main camera, falling off to 0 at <see cref="Range"/>; 1 when there is no camera.</summary>
    public static float Loudness(Simulation sim, Vector3 at)
    {
        var cam = Camera.Main(sim);
        if (cam is null) return 1f;
        var d = Vector3.Distance(cam.Transform.Position, at);
        var t = 1f - d / Range;
        return t <= 0f ? 0f : t * t;
    }
}
