using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// With the player's reduced-flashes setting, keeps the glow off its camera's picture: whatever
/// switched the bloom on during the frame (an ability, the win), it is off by the time the frame
/// is drawn.
/// </summary>
public sealed class FlashGuard : Component
{
    private Camera? _camera;

    protected override void OnLateFrame()
    {
        _camera ??= Get<Camera>();
        if (_camera is not null && _camera.Bloom && PlayerSettings.Of(Simulation).ReducedFlashes) _camera.Bloom = false;
    }
}
