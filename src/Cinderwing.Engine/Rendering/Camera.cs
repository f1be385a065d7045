using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// A camera the world is drawn through, at its object's pose looking along +Z. The main camera is
/// the live camera tagged "MainCamera" (or else the first live camera). A <see cref="CameraBrain"/>
/// on the same object moves it to the best virtual camera; with the brain disabled another
/// component may drive it.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The bloom glow post-effect (bright and glowing things bleed light).</summary>
    public bool Bloom { get; set; }
    /// <summary>Strength of the bloom glow while <see cref="Bloom"/> is on.</summary>
    public float BloomIntensity { get; set; } = 1f;

    protected internal override void OnCreated() => Simulation.Registry<Camera>().Add(this);

    /// <summary>The camera the world is shown through, or null.</summary>
    public static Camera? Main(Simulation sim)
    {
        Camera? first = null;
        foreach (var c in sim.Registry<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Object.Tag == MainTag) return (Camera)c;
            first ??= (Camera)c;
        }
        return first;
    }

    /// <summary>The view volume for a screen of the given aspect (width / height).</summary>
    public Frustum GetFrustum(float aspect) =>
        new(Transform.Position, Transform.Rotation, FieldOfView, aspect, NearClip, FarClip);

    /// <summary>
    /// Where a world point appears: X from 0 (left) to 1 (right), Y from 0 (bottom) to 1 (top),
    /// Z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewport(Vector3 world, float aspect)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tv = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        var x = v.X / (v.Z * tv * aspect);
        var y = v.Y / (v.Z * tv);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, v.Z);
    }
}
