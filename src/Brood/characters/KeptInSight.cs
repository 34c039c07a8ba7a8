using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Characters;

/// <summary>
/// Keeps a character in sight of the level camera: while scenery stands between the camera and her middle or her
/// head, her <see cref="Silhouette"/> is on and the hidden parts of her are drawn through it. The scenery is what
/// never moves (ground blocks, walls, trees and rocks: the static meshes), taken as boxes, which costs far less
/// than asking physics for a ray.
/// </summary>
public sealed class KeptInSight : Script
{
    /// <summary>The heights above her feet, at her full size, that the camera should see.</summary>
    public float middle = 0.2f, head = 0.5f;
    /// <summary>Frames between two looks at her (at her middle and her head by turns).</summary>
    public int every = 2;

    Silhouette? silhouette;
    static int made;
    readonly int phase = made++;
    bool middleHidden, headHidden;

    /// <summary>True while something hides her from the camera.</summary>
    public bool isHidden { get; private set; }

    static Bounds[] scenery = new Bounds[256];
    static int sceneryCount;
    static int sceneryVersion = int.MinValue;

    // A fresh engine starts the looks' turns afresh too, so a run plays the same however many came before it.
    static KeptInSight() => Engine.resetting += () => (sceneryVersion, made) = (int.MinValue, 0);

    protected override void Start()
    {
        silhouette = GetComponent<Silhouette>();
        if (silhouette.Alive()) silhouette.enabled = false;
    }

    protected override void LateUpdate()
    {
        int step = Math.Max(1, every);
        int turn = (Time.frameCount + phase) % (2 * step);
        if (turn % step != 0) return;
        Camera? cam = Camera.main;
        if (!cam.Alive() || !gameObject.activeInHierarchy)
        {
            middleHidden = headHidden = false;
        }
        else
        {
            Vector3 eye = cam.transform.position, feet = transform.position;
            float size = transform.lossyScale.Y;
            if (turn == 0) middleHidden = Hidden(eye, feet + Vec3.up * (middle * size));
            else headHidden = Hidden(eye, feet + Vec3.up * (head * size));
        }
        isHidden = middleHidden || headHidden;
        if (silhouette.Alive() && silhouette.enabled != isHidden) silhouette.enabled = isHidden;
    }

    /// <summary>A box of the still scenery lies on the way from the camera to the point.</summary>
    static bool Hidden(Vector3 eye, Vector3 point)
    {
        Refresh();
        Vector3 way = point - eye;
        float far = way.Length();
        if (far < 1e-3f) return false;
        var sight = new Ray(eye, way / far);
        // Short of the point itself, so the block she stands on does not count.
        float until = far - 0.05f;
        for (int i = 0; i < sceneryCount; i++)
            if (scenery[i].IntersectRay(sight, out float at) && at <= until) return true;
        return false;
    }

    /// <summary>The boxes of the static meshes, gathered again whenever one starts or stops being drawn.</summary>
    static void Refresh()
    {
        if (sceneryVersion == MeshRenderer.staticVersion) return;
        sceneryVersion = MeshRenderer.staticVersion;
        sceneryCount = 0;
        IReadOnlyList<MeshRenderer> all = MeshRenderer.visible;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (!r.isStatic || r.mesh == null || r.sharedMaterial is { transparent: true }) continue;
            if (sceneryCount == scenery.Length) Array.Resize(ref scenery, scenery.Length * 2);
            scenery[sceneryCount++] = r.bounds;
        }
    }
}
