using System.Numerics;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A box the hen pushes along the ground one step at a time by walking straight against one of its sides: it
/// slides a metre away from her, onto the half-metre grid, unless something stands in the way. Height is left to
/// gravity, so it drops off ledges; once it has fallen out of the level it grows back at its starting place.
/// </summary>
public sealed class Crate : Script
{
    /// <summary>Each physics step the crate covers this times the step's length of its remaining way.</summary>
    public float speed = 5f;
    /// <summary>Where the crate slides to, in its parent's space (the world's without a parent).</summary>
    public Vector3 targetPosition;
    public Vector3 startingPosition;
    public const float minimumY = -5f;
    /// <summary>True from a push until the hen's contact ends: each push needs a fresh contact.</summary>
    public bool isPushing;
    public Transform? lastParent;

    /// <summary>How far ahead of a push the way must be clear, from 0.2 m below the middle.</summary>
    const float ClearAhead = 1.4f;
    /// <summary>The widest angle between the hen's heading and the push that still pushes.</summary>
    const float MostAngle = 30f;

    Rigidbody? body;
    Collider? box;
    Animator? animator;
    AudioSource? pushSound, backSound;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        box = GetComponent<Collider>();
        animator = GetComponentInChildren<Animator>();
        AudioSource[] sources = GetComponents<AudioSource>();
        if (sources.Length > 0) pushSound = sources[0];
        if (sources.Length > 1) backSound = sources[1];
    }

    protected override void Start()
    {
        startingPosition = transform.position;
        targetPosition = transform.localPosition;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (isPushing || !collision.gameObject.CompareTag("Player") || collision.contactCount == 0) return;
        Transform hen = collision.transform;
        Vector3 forward = hen.forward;
        // The hen must face the crate closely, with nothing solid between them (trigger volumes, such as a button's,
        // do not count).
        if (box == null || !Physics.Raycast(hen.position + new Vector3(0f, 0.5f, 0f), forward, out RaycastHit facing, 0.5f,
                Physics.AllLayers, QueryTriggerInteraction.Ignore) || facing.collider != box)
            return;

        Vector3 n = transform.InverseTransformPoint(collision.GetContact(0).point);
        n = n.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(n);
        float u = MathF.Abs(n.Y), f = n.Z, r = n.X;
        if (u > MathF.Abs(f) && u > MathF.Abs(r)) return;
        Vector3 d;
        if (MathF.Abs(f) > MathF.Abs(r)) d = f > 0f ? -Vector3.UnitZ : Vector3.UnitZ;
        else if (MathF.Abs(r) > MathF.Abs(f)) d = r > 0f ? -Vector3.UnitX : Vector3.UnitX;
        else return;
        if (Vec3.Angle(d, forward) > MostAngle) return;
        if (Physics.Raycast(transform.position - new Vector3(0f, 0.2f, 0f), d, ClearAhead, Physics.AllLayers, QueryTriggerInteraction.Ignore)) return;

        Vector3 to = transform.localPosition + d;
        targetPosition = new Vector3(OnGrid(to.X), to.Y, OnGrid(to.Z));
        isPushing = true;
        pushSound?.Play();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.CompareTag("Player")) isPushing = false;
    }

    /// <summary>The nearest multiple of half a metre; a value halfway between two goes to the whole metre.</summary>
    public static float OnGrid(float v) => MathF.Round(v * 2f, MidpointRounding.ToEven) * 0.5f;

    protected override void FixedUpdate()
    {
        Vector3 local = transform.localPosition;
        targetPosition.Y = local.Y;
        float t = Math.Clamp(speed * Time.fixedDeltaTime, 0f, 1f);
        if (Vector3.DistanceSquared(local, targetPosition) > 1e-10f) transform.localPosition = Vector3.Lerp(local, targetPosition, t);
        // Only the slide moves it across the ground: what the hen's body or a bump gave it is taken away.
        if (body != null && !body.isKinematic)
        {
            Vector3 v = body.velocity;
            if (v.X != 0f || v.Z != 0f) body.velocity = new Vector3(0f, v.Y, 0f);
        }
        if (transform.position.Y <= minimumY) ComeBack();
    }

    void ComeBack()
    {
        transform.position = startingPosition;
        targetPosition = transform.localPosition;
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.AddForce(Vec3.up * 5f * body.mass, ForceMode.Impulse);
        }
        // The grow animation scales the crate from nothing by a factor on its own size, so the size itself stays whole.
        transform.localScale = Vector3.One;
        if (animator != null)
        {
            animator.SetBool("isActive", true);
            animator.SetTrigger("ChangeState");
        }
        backSound?.Play();
    }

    protected override void OnBeforeTransformParentChanged() => lastParent = transform.parent;

    /// <summary>A crate that changes parent (onto or off a platform) keeps sliding to the same point of the world.</summary>
    protected override void OnTransformParentChanged()
    {
        Vector3 world = lastParent.Alive() ? lastParent.TransformPoint(targetPosition) : targetPosition;
        Transform? parent = transform.parent;
        targetPosition = parent.Alive() ? parent.InverseTransformPoint(world) : world;
    }
}
