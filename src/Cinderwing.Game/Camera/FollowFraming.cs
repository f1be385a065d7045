using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// How the follow camera frames the player's creature: high and well behind it, looking past it
/// down the street, so that the creature stands in the lower third of the screen with the road
/// ahead above it. The camera rises and pulls back as the creature grows, swings round behind it
/// along an arc when it turns, rides out jumps and push-backs, and keeps out of the buildings.
/// </summary>
public static class FollowFraming
{
    /// <summary>Where the level first places the follow camera, from the creature's x: (x, 15.1, x − 14).</summary>
    public static readonly Vector3 StartPlacement = new(0f, 15.1f, -14f);

    /// <summary>Distance from the camera to the creature's chest at growth level 1, through the narrowest lens.</summary>
    public const float Distance = 46f;

    /// <summary>
    /// How far the camera looks down on the creature, in degrees: moderately through the
    /// narrowest lens, steeper through the widest, so that a wide view shows the streets round the
    /// creature rather than the sky.
    /// </summary>
    public const float NarrowElevation = 31f, WideElevation = 46f;

    /// <summary>The lenses the creature's growth widens the view between (degrees).</summary>
    public const float NarrowLens = 35f, WideLens = 75f;

    /// <summary>The point of the creature the camera keeps in sight: its chest, above its feet.</summary>
    public static readonly Vector3 Aim = new(0f, 3f, 0f);

    /// <summary>Where that point shows on screen (0 bottom, 1 top): low, so the street ahead fills the rest.</summary>
    public const float AimScreenY = 0.25f;

    /// <summary>How much farther the camera rides per growth level, as the creature grows by as much.</summary>
    public const float GrowthPerLevel = 0.03f;

    /// <summary>
    /// The follow offset (behind and above, turned with the creature's heading) at a growth level
    /// and through a lens of <paramref name="fieldOfView"/> degrees. The camera pulls back as the
    /// creature grows. A wider lens shows more of the city by itself; the camera comes in part of
    /// the way to make up for it (the square root of the lens's widening), so the creature still
    /// grows smaller on screen as its view widens, but stays a figure rather than a speck.
    /// </summary>
    public static Vector3 OffsetAt(int level, float fieldOfView)
    {
        var lens = Math.Clamp(fieldOfView, NarrowLens, WideLens);
        var widening = MathF.Tan(NarrowLens * 0.5f * MathUtil.Deg2Rad) / MathF.Tan(lens * 0.5f * MathUtil.Deg2Rad);
        var distance = Distance * ScaleAt(level) * MathF.Sqrt(widening);
        var e = MathUtil.Lerp(NarrowElevation, WideElevation, (lens - NarrowLens) / (WideLens - NarrowLens)) * MathUtil.Deg2Rad;
        return AimAt(level) + new Vector3(0f, distance * MathF.Sin(e), -distance * MathF.Cos(e));
    }

    /// <summary>The aim point above the feet at a growth level.</summary>
    public static Vector3 AimAt(int level) => Aim * ScaleAt(level);

    private static float ScaleAt(int level) => 1f + GrowthPerLevel * Math.Max(0, level - 1);

    /// <summary>Sets up <paramref name="vcam"/> as the follow camera of a creature at growth level <paramref name="level"/>.</summary>
    public static void Apply(VirtualCamera vcam, int level)
    {
        vcam.Binding = FollowBinding.TargetYaw;
        vcam.FollowOffset = OffsetAt(level, vcam.FieldOfView);
        vcam.LookAtOffset = AimAt(level);
        vcam.LookAtScreenY = AimScreenY;
        // Short on the ground so that the creature does not drift on screen as it walks; slower in
        // height for jumps and landings; slower still in heading, so that turning swings the view.
        // The aim is damped a little too: a push-back jolts the creature, not the whole street.
        vcam.PositionDamping = 0.35f;
        vcam.HeightDamping = 0.7f;
        vcam.YawDamping = 0.5f;
        vcam.AimDamping = 0.2f;
        vcam.Clearance ??= new CameraClearance { Radius = 0.8f };
    }
}
