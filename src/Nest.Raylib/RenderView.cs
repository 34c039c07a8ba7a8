using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using Raylib_cs;
using Color = Nest.Core.Color;

namespace Nest.RaylibHost;

/// <summary>
/// The camera of the frame as the passes draw it. The world is Y-up with +X to the right when looking along +Z,
/// which a right-handed look-at puts on the left; the projection mirrors X to put it back. The mirror turns the
/// meshes' counter-clockwise front faces clockwise on screen, so 3D passes cull the GL "front" faces.
/// All matrices are row-vector (System.Numerics) matrices.
/// </summary>
public static class RenderView
{
    public static bool valid { get; private set; }
    public static Matrix4x4 view { get; private set; } = Matrix4x4.Identity;
    public static Matrix4x4 projection { get; private set; } = Matrix4x4.Identity;
    public static Matrix4x4 viewProjection { get; private set; } = Matrix4x4.Identity;
    public static Vector3 cameraPosition { get; private set; }
    public static Color skyColor { get; private set; } = new(0.55f, 0.8f, 0.95f);
    public static float farClip { get; private set; } = 500f;

    /// <summary>
    /// The plane of the camera, facing where it looks: a point's depth along the view is dot(xyz, p) + w. It is
    /// straight across a triangle, so a rasterizer interpolates it exactly (per-vertex fog follows it).
    /// </summary>
    public static Vector4 depthPlane { get; private set; } = new(0, 0, 1, 0);

    static readonly Vector4[] planes = new Vector4[6];
    static Matrix4x4 savedProjection, savedModelView;

    internal const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>Takes the main camera's view for this frame; false (and nothing to draw) when there is none.</summary>
    internal static bool Capture(int width, int height)
    {
        Camera? cam = Camera.main;
        valid = cam != null;
        if (cam == null) return false;
        float aspect = width / (float)Math.Max(1, height);
        view = cam.viewMatrix;
        projection = cam.orthographic
            ? GlOrthographic(cam.orthographicSize * aspect, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
            : GlPerspective(cam.fieldOfView * Mathf.Deg2Rad, aspect, cam.nearClipPlane, cam.farClipPlane);
        viewProjection = view * projection;
        cameraPosition = cam.transform.position;
        skyColor = cam.backgroundColor;
        farClip = cam.farClipPlane;
        // The view's third column (row vectors) gives view-space z; the camera looks down -Z, hence the sign.
        depthPlane = new Vector4(-view.M13, -view.M23, -view.M33, -view.M43);
        ExtractPlanes(viewProjection);
        return true;
    }

    /// <summary>OpenGL perspective (depth -1..1) with X mirrored.</summary>
    static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            -f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    static Matrix4x4 GlOrthographic(float halfWidth, float halfHeight, float near, float far)
        => new(
            -1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    static void ExtractPlanes(Matrix4x4 m)
    {
        // Row-vector clip = v * M: each plane is the fourth column plus or minus another column.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    /// <summary>False when the box lies wholly outside the camera's view.</summary>
    public static bool IsVisible(in Bounds b)
    {
        Vector3 c = b.center, e = b.extents;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = planes[i];
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0f) return false;
        }
        return true;
    }

    /// <summary>Sets Raylib up to draw in this view: matrices, depth test and the mirrored culling.</summary>
    public static void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        // Raylib keeps column-vector matrices: hand it the transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlFront);
    }

    /// <summary>Back to the 2D state the interface passes expect.</summary>
    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }
}
