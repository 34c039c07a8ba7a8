using System.Numerics;
using Nest.Core;

namespace Brood.Editor;

/// <summary>
/// The editor's camera: it circles <see cref="EditorSession.focus"/> at the session's heading, pitch and distance,
/// easing towards them on the real clock.
/// </summary>
public sealed class EditorCamera : Script
{
    Vector3 focus;
    float heading, pitch, distance;
    bool placed;

    /// <summary>Puts the camera where the session says at once, so the pointer aims right from the first frame.</summary>
    public void Snap()
    {
        placed = false;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        float t = placed ? 1f - MathF.Exp(-14f * Time.unscaledDeltaTime) : 1f;
        placed = true;
        focus = Vector3.Lerp(focus, EditorSession.focus, t);
        heading += Mathf.DeltaAngle(heading, EditorSession.heading) * t;
        pitch += (EditorSession.pitch - pitch) * t;
        distance += (EditorSession.distance - distance) * t;
        transform.position = focus + Offset(heading, pitch, distance);
        transform.LookAt(focus, Vec3.up);
    }

    /// <summary>Where the camera stands from the point it looks at.</summary>
    public static Vector3 Offset(float heading, float pitch, float distance)
    {
        float h = heading * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
        return new Vector3(-MathF.Sin(h) * MathF.Cos(p), MathF.Sin(p), -MathF.Cos(h) * MathF.Cos(p)) * distance;
    }
}
