using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

/// <summary>
/// The scene's light and air: one sun, a soft sky/ground ambient, a rim light and distance fog that fades to
/// the camera's background colour. Scenes set what they need when they build; a reset restores the defaults.
/// </summary>
public static class RenderSettings
{
    /// <summary>Direction the sunlight travels (from the sun towards the ground).</summary>
    public static Vector3 sunDirection = Defaults.sunDirection;
    public static Color sunColor = Defaults.sunColor;
    /// <summary>Ambient light from above (sky) and below (ground bounce); blended by the surface normal.</summary>
    public static Color ambientSky = Defaults.ambientSky;
    public static Color ambientGround = Defaults.ambientGround;
    /// <summary>Light on the edges facing away from the camera; keeps shapes readable against the ground.</summary>
    public static Color rimColor = Defaults.rimColor;
    public static float rimStrength = Defaults.rimStrength;
    public static bool fog = true;
    /// <summary>Fog starts at this distance from the camera and is full at <see cref="fogEnd"/>.</summary>
    public static float fogStart = Defaults.fogStart;
    public static float fogEnd = Defaults.fogEnd;

    static class Defaults
    {
        public static readonly Vector3 sunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        public static readonly Color sunColor = new(1f, 0.96f, 0.88f);
        public static readonly Color ambientSky = new(0.52f, 0.57f, 0.68f);
        public static readonly Color ambientGround = new(0.36f, 0.33f, 0.31f);
        public static readonly Color rimColor = new(1f, 1f, 1f);
        public const float rimStrength = 0.3f;
        public const float fogStart = 30f;
        public const float fogEnd = 120f;
    }

    internal static void Reset()
    {
        sunDirection = Defaults.sunDirection;
        sunColor = Defaults.sunColor;
        ambientSky = Defaults.ambientSky;
        ambientGround = Defaults.ambientGround;
        rimColor = Defaults.rimColor;
        rimStrength = Defaults.rimStrength;
        fog = true;
        fogStart = Defaults.fogStart;
        fogEnd = Defaults.fogEnd;
    }
}
