using System.Numerics;
using Nest.Core;
using Nest.Physics;
using Nest.Rendering;

namespace Brood.Characters;

/// <summary>
/// Keeps a character in sight of the level camera: while scenery stands between the camera and her middle or her
/// head, her <see cref="Silhouette"/> is on and the hidden parts of her are drawn through it.
/// </summary>
public sealed class KeptInSight : Script
{
    /// <summary>The heights above her feet, at her full size, that the camera should see.</summary>
    public float middle = 0.2f, head = 0.5f;

    Silhouette? silhouette;
    /// <summary>Frames between two looks at her (at her middle and her head by turns): a handful of rays a frame
    /// keeps a level full of chicks cheap.</summary>
    public int every = 2;
    static int made;
    readonly int phase = made++;
    bool middleHidden, headHidden;

    /// <summary>True while something hides her from the camera.</summary>
    public bool isHidden { get; private set; }

    protected override void Start()
    {
        silhouette = GetComponent<Silhouette>();
        if (silhouette.Alive()) silhouette.enabled = false;
    }

    protected override void LateUpdate()
    {
        // One ray every few frames, to her middle and her head by turns: a silhouette comes on within a few frames.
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

    /// <summary>Something solid that is not a character lies on the way from the camera to the point.</summary>
    bool Hidden(Vector3 eye, Vector3 point)
    {
        Vector3 way = point - eye;
        float far = way.Length();
        if (far < 1e-3f) return false;
        if (!Physics.Raycast(eye, way / far, out RaycastHit hit, far - 0.05f, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return false;
        Transform what = hit.collider.transform;
        // Her own colliders, and the hen and chicks in front of one another, do not count as scenery.
        return !what.IsChildOf(transform) && !what.root.gameObject.CompareTag("Player") && !what.root.gameObject.CompareTag("Chick");
    }
}
