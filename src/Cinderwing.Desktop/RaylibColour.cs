using Cinderwing.Engine;

namespace Cinderwing.Desktop;

/// <summary>
/// Where the engine's colours become raylib's: the world, the interface and the overlays all pass
/// through here, so every colour on screen is packed the same way (<see cref="Rgba.ToByte"/>).
/// </summary>
internal static class RaylibColour
{
    public static Raylib_cs.Color ToRaylib(this Rgba c) =>
        new(Rgba.ToByte(c.R), Rgba.ToByte(c.G), Rgba.ToByte(c.B), Rgba.ToByte(c.A));
}
