/*
 * Start settles the target and the offset, then FixedUpdate moves the camera towards their sum and
 * may turn it. SetOffset can change the offset before or after Start. Without a live target the
 * camera stays put.
 */
using System.Numerics;
using Nest.Core;

namespace Brood.Cameras;

/// <summary>
/// A plain camera that chases its target at a fixed offset, closing 1/<see cref="laziness"/> of the gap every
/// physics step, and optionally keeps looking at it.
/// </summary>
public sealed class FollowCamera : Script
{
    [Range(1f, 40f)] public float laziness = 10f;
    public bool targetIsNotPlayer;
    public Transform? target;
    public bool lookAtTarget = true;
    public Vector3 lookAtOffset;
    public bool useCustomOffset;
    public Vector3 generalOffset;
    public Vector3 whereCameraShouldBe;
    public bool warningAlreadyShown;

    protected override void Start()
    {
        // Replaces even an assigned target unless targetIsNotPlayer is set.
        if (!targetIsNotPlayer) target = GameObject.FindWithTag("Player")?.transform;
        if (!useCustomOffset && target.Alive()) generalOffset = transform.position - target.position;
    }

    protected override void FixedUpdate()
    {
        if (!target.Alive())
        {
            if (!warningAlreadyShown)
            {
                Log.Info("Warning: You should specify a target in the simpleCamFollow script.", gameObject);
                warningAlreadyShown = true;
            }
            return;
        }
        whereCameraShouldBe = target.position + generalOffset;
        // At 10, a gap of 5 shrinks to 4.5 in one step; at 1 the camera lands on the spot.
        float t = Mathf.Clamp01(1f / laziness);
        Vector3 position = transform.position + (whereCameraShouldBe - transform.position) * t;
        transform.position = position;
        if (lookAtTarget)
        {
            Vector3 dir = target.position + lookAtOffset - position;
            // With almost no distance to look along, the old rotation stays.
            if (dir.LengthSquared() > 1e-10f) transform.rotation = Quat.LookRotation(dir, Vector3.UnitY);
        }
    }

    public void SetOffset(Vector3 offset)
    {
        generalOffset = offset;
        // Keeps a later Start from measuring over this offset.
        useCustomOffset = true;
    }
}
