using System.Numerics;
using Nest.Core;

namespace Nest.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A perspective camera looking along its transform's forward. The enabled camera tagged "MainCamera" that was
/// made first is <see cref="main"/>; the renderer draws through it. Screen points are pixels with the origin at
/// the bottom-left corner.
/// </summary>
public sealed class Camera : Script
{
    public float fieldOfView = 60f;      // vertical, degrees
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.55f, 0.8f, 0.95f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public int cullingMask = LayerMask.Everything;
    public float depth;

    static readonly List<Camera> enabledCameras = new();

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (Camera c in enabledCameras)
                if (c.CompareTag("MainCamera") && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    public static IReadOnlyList<Camera> allCameras => enabledCameras;

    public float aspect => Screen.width / (float)Screen.height;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    protected override void OnEnable() => enabledCameras.Add(this);
    protected override void OnDisable() => enabledCameras.Remove(this);

    internal static void ResetAll() => enabledCameras.Clear();

    /// <summary>Row-vector view matrix (world to camera, camera looking down -Z as System.Numerics expects).</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            Vector3 pos = transform.position;
            return Matrix4x4.CreateLookAt(pos, pos + transform.forward, transform.up);
        }
    }

    public Matrix4x4 projectionMatrix
        => orthographic
            ? Matrix4x4.CreateOrthographic(orthographicSize * 2f * aspect, orthographicSize * 2f, nearClipPlane, farClipPlane)
            : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * Mathf.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>Pixels from the bottom-left corner in x and y, and the distance in front of the camera in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        // The view is mirrored so that +X shows on the right when looking along +Z (see the renderer).
        Vector3 local = transform.InverseTransformDirection(world - transform.position);
        float depthAlong = local.Z;
        Vector2 ndc;
        if (orthographic)
        {
            ndc = new Vector2(local.X / (orthographicSize * aspect), local.Y / orthographicSize);
        }
        else
        {
            float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
            float z = MathF.Abs(depthAlong) < 1e-6f ? 1e-6f : depthAlong;
            ndc = new Vector2(local.X * f / (aspect * z), local.Y * f / z);
        }
        return new Vector3((ndc.X * 0.5f + 0.5f) * Screen.width, (ndc.Y * 0.5f + 0.5f) * Screen.height, depthAlong);
    }

    /// <summary>A ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector2 ndc = new(screen.X / Screen.width * 2f - 1f, screen.Y / Screen.height * 2f - 1f);
        if (orthographic)
        {
            Vector3 origin = transform.position + transform.right * (ndc.X * orthographicSize * aspect) +
                             transform.up * (ndc.Y * orthographicSize);
            return new Ray(origin, transform.forward);
        }
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        Vector3 localDir = new(ndc.X * t * aspect, ndc.Y * t, 1f);
        return new Ray(transform.position, transform.TransformDirection(localDir));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The world point at screen point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray r = ScreenPointToRay(screen);
        if (orthographic) return r.GetPoint(screen.Z);
        float along = Vector3.Dot(r.direction, transform.forward);
        return r.GetPoint(screen.Z / MathF.Max(along, 1e-6f));
    }
}
