using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Nest.UI;

/// <summary>A rectangle in screen-space units, min corner and size.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The layout of an interface element inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), the pivot's offset from the anchors, and the size beyond the anchors.
/// Rotation, scale and depth come from the object's <see cref="Transform"/>; x and y of its local position are
/// written from the layout. Units are canvas units (reference pixels on a scaled canvas), y up.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 _anchoredPosition;
    [SerializeField] Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>The canvas whose root rectangle this is (its size then comes from the canvas), or null.</summary>
    internal Canvas? rootOf
    {
        get
        {
            Canvas? c = gameObject.GetComponent<Canvas>();
            return c != null && c.isRootCanvas ? c : null;
        }
    }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            _anchorMin = value;
            Changed();
        }
    }
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            _anchorMax = value;
            Changed();
        }
    }
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            Changed();
        }
    }
    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            Changed();
        }
    }
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            Changed();
        }
    }

    /// <summary>Sets both anchors (a point anchor).</summary>
    public Vector2 anchor { set { _anchorMin = _anchorMax = value; Changed(); } }

    /// <summary>The offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Changed();
        }
    }

    /// <summary>Stretches to fill the parent with the given margins (left, bottom) and (right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Changed();
    }

    /// <summary>The parent's rectangle, or null at the root of a canvas.</summary>
    public RectTransform? parentRect
    {
        get
        {
            if (rootOf != null) return null;
            Transform? p = transform.parent;
            return p?.gameObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The canvas this element belongs to (the nearest one above or on it).</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                Canvas? c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c.rootCanvas;
            }
            return null;
        }
    }

    /// <summary>The size of the rectangle in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            if (rootOf != null) return rootOf.RootSize(this);
            RectTransform? p = parentRect;
            return p == null ? _sizeDelta : SizeIn(p.size);
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect
    {
        get
        {
            Vector2 s = size;
            Vector2 p = rootOf != null ? new Vector2(0.5f, 0.5f) : _pivot;
            return PivotedRect(p, s);
        }
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 localPosition2D
    {
        get
        {
            RectTransform? p = parentRect;
            if (p == null) return new Vector2(transform.localPosition.X, transform.localPosition.Y);
            // The pivot's reference point between the anchors, as the layout of a stretched rectangle needs.
            return PositionIn(p.rect);
        }
    }

    /// <summary>Local to parent, row-vector matrix.</summary>
    public Matrix4x4 localMatrix => LocalMatrixAt(localPosition2D);

    /// <summary>
    /// Local to the canvas's output space: screen pixels (x, y, origin bottom-left) for an overlay canvas, world
    /// space for a world-space canvas.
    /// </summary>
    public Matrix4x4 localToCanvasOutput
    {
        get
        {
            if (rootOf != null) return rootOf.RootMatrix();
            RectTransform? p = parentRect;
            if (p != null) return localMatrix * p.localToCanvasOutput;
            Transform? parent = transform.parent;
            return parent == null ? localMatrix : localMatrix * parent.localToWorldMatrix;
        }
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in the canvas's output space.</summary>
    public void GetOutputCorners(Span<Vector3> corners)
    {
        Rect r = rect;
        Matrix4x4 m = localToCanvasOutput;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The four corners in screen pixels (bottom-left origin), as above.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetOutputCorners(c);
        Canvas? cv = canvas;
        for (int i = 0; i < 4; i++) corners[i] = cv != null ? cv.OutputToScreen(c[i]) : new Vector2(c[i].X, c[i].Y);
    }

    /// <summary>Axis-aligned bounds of the rectangle on the screen.</summary>
    public Rect screenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 mn = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 mx = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMax(mn, mx);
        }
    }

    /// <summary>Writes the layout into the transform's local position (x, y) for this element and below.</summary>
    internal void ApplyLayout()
    {
        if (rootOf == null) WritePosition(localPosition2D);
        ApplyChildLayout(rect);
    }

    /// <summary>
    /// Lays out the shown children inside this rectangle (<paramref name="own"/>, known already), passing each child's
    /// rectangle down instead of asking every child to work its parents' sizes out again.
    /// </summary>
    void ApplyChildLayout(Rect own)
    {
        List<Transform> children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            // A hidden branch (a closed menu) is neither drawn nor hit: it is laid out when it is shown, by the next
            // pass, which comes before the frame is drawn.
            GameObject child = children[i].gameObject;
            if (!child.activeSelf) continue;
            RectTransform? c = child.GetComponent<RectTransform>();
            if (c == null || c.rootOf != null) continue;
            c.WritePosition(c.PositionIn(own));
            c.ApplyChildLayout(c.RectIn(own));
        }
    }

    void WritePosition(Vector2 p)
    {
        Vector3 lp = transform.localPosition;
        if (lp.X != p.X || lp.Y != p.Y) transform.localPosition = new Vector3(p.X, p.Y, lp.Z);
    }

    static Rect PivotedRect(Vector2 pivot, Vector2 size) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>This (non-root) rectangle in its own space inside a parent's local rectangle (as <see cref="rect"/>).</summary>
    internal Rect RectIn(Rect parent) => PivotedRect(_pivot, SizeIn(parent.size));

    /// <summary>This rectangle's size inside a parent of the given size (as <see cref="size"/>).</summary>
    Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Where the pivot sits inside the parent's local rectangle (as <see cref="localPosition2D"/>).</summary>
    internal Vector2 PositionIn(Rect parent)
        => parent.min + parent.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot) + _anchoredPosition;

    /// <summary>Local to parent for a pivot at <paramref name="position"/> (as <see cref="localMatrix"/>).</summary>
    internal Matrix4x4 LocalMatrixAt(Vector2 position)
    {
        Transform t = transform;
        return Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) *
               Matrix4x4.CreateTranslation(position.X, position.Y, t.localPosition.Z);
    }

    void Changed()
    {
        if (IsAttached && !destroyed) ApplyLayout();
    }

    /// <summary>Converts a screen point (pixels, bottom-left origin) into this rectangle's local space.</summary>
    public bool ScreenPointToLocal(Vector2 screen, Camera? cam, out Vector2 local)
    {
        local = default;
        Canvas? cv = canvas;
        Ray ray;
        if (cv == null || cv.renderMode == RenderMode.ScreenSpaceOverlay || cam == null)
        {
            ray = new Ray(new Vector3(screen, -10000f), Vector3.UnitZ);
            if (cv != null && cv.renderMode == RenderMode.WorldSpace)
            {
                cam ??= cv.worldCamera ?? Camera.main;
                if (cam == null) return false;
                ray = cam.ScreenPointToRay(screen);
            }
        }
        else ray = cam.ScreenPointToRay(screen);

        if (!Matrix4x4.Invert(localToCanvasOutput, out Matrix4x4 inv)) return false;
        Vector3 o = Vector3.Transform(ray.origin, inv);
        Vector3 d = Vector3.TransformNormal(ray.direction, inv);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        if (t < 0f) return false;
        Vector3 hit = o + d * t;
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? cam = null)
        => ScreenPointToLocal(screen, cam, out Vector2 local) && rect.Contains(local);

    /// <summary>A local point of this rectangle in screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        Vector3 o = Vector3.Transform(new Vector3(local, 0f), localToCanvasOutput);
        Canvas? cv = canvas;
        return cv != null ? cv.OutputToScreen(o) : new Vector2(o.X, o.Y);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float value)
    {
        RectTransform? p = parentRect;
        float parentSize = p == null ? 0f : (axis == 0 ? p.size.X : p.size.Y);
        Vector2 sd = _sizeDelta;
        if (axis == 0) sd.X = value - parentSize * (_anchorMax.X - _anchorMin.X);
        else sd.Y = value - parentSize * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }
}

/// <summary>Screen-point helpers in the usual shape.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
        => rect.ScreenPointToLocal(screenPoint, cam, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
        => rect.ContainsScreenPoint(screenPoint, cam);

    /// <summary>A world point seen through a camera, in screen pixels (bottom-left origin).</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world)
    {
        if (cam == null) return new Vector2(world.X, world.Y);
        Vector3 s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
