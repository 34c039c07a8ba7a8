using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Brood.Play;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A barrel let go by a <see cref="Cart"/>: a steady push rolls it along its lane. Rolling into the hen or a chick
/// from behind it runs them over; a hen landing on it is bounced off. Blocked, it comes to rest (and says so, so
/// its cart can stop) until the metre ahead of it is clear again; fallen out of the level, it fades away.
/// </summary>
public sealed class Barrel : Script, IDebugLineSource
{
    /// <summary>At or below this height the barrel has fallen out of the level.</summary>
    public const float minY = -5f;

    /// <summary>How far ahead a resting barrel looks for a clear way.</summary>
    const float ClearAhead = 1f;

    /// <summary>The unit rolling direction; set by the cart that makes the barrel.</summary>
    public Vector3 direction;
    public AudioSource? rollAudio;
    public AudioSource? hitAudio;
    public AudioSource? splatAudio;
    public Rigidbody? body;
    public RigidbodyConstraints defaultConstraints;
    public bool isStopped;

    /// <summary>Raised when the barrel comes to rest, and when it rolls on again (or is destroyed while resting).</summary>
    public event Action? BarrelStopped;
    public event Action? BarrelResumed;

    Animator? animator;
    CapsuleCollider? capsule;
    ParticleSystem? dust;
    ParticleSystem? splat;
    PlayerController? player;
    CapsuleHitRelay? henHits;
    ShowcaseCamera? showcase;
    Vector3 lastVelocity;
    int steps;
    int henOnTopStep = -2;

    protected override void Start()
    {
        AudioSource[] sources = GetComponents<AudioSource>();
        rollAudio = sources.Length > 0 ? sources[0] : null;
        hitAudio = sources.Length > 1 ? sources[1] : null;
        splatAudio = sources.Length > 2 ? sources[2] : null;
        body = GetComponent<Rigidbody>();
        if (body != null) defaultConstraints = body.constraints;
        capsule = GetComponent<CapsuleCollider>();
        animator = GetComponentInChildren<Animator>();
        if (animator != null)
        {
            animator.SetBool("isActive", true);
            animator.SetTrigger("ChangeState");
        }
        foreach (ParticleSystem ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            if (ps.name == "Barrel Dust") dust = ps;
            else if (ps.name == "Splat") splat = ps;
        }
        dust?.Play();
        player = FindObjectOfType<PlayerController>(true);
        showcase = FindObjectOfType<ShowcaseCamera>();
        // The hen's capsule rests a skin above what she stands on, so a barrel rolling away under her never
        // touches it: her landings on the barrel come from her controller's own hits.
        henHits = FindObjectOfType<CapsuleHitRelay>();
        henHits?.onHit.Add(HenHit);
        // Whoever a revive brings back, it is not under a barrel already on its way.
        rules = GameManager.Instance?.levelRules;
        if (rules != null) rules.revived += ClearAway;
    }

    LevelRules? rules;

    void ClearAway()
    {
        if (enabled) FallOut();
    }

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    protected override void FixedUpdate()
    {
        if (body == null) return;
        steps++;
        lastVelocity = body.velocity;
        // The dust rises behind the barrel where it meets the ground, however the barrel has turned.
        if (dust != null) dust.transform.position = transform.position - direction * 0.2f - new Vector3(0f, 0.22f, 0f);
        if (!isStopped)
        {
            body.AddForce(direction);
            if (body.velocity.Length() <= 0.01f) ComeToRest();
            // A death's jingle hushes every sound of the scene; once the play goes on, so does the rumble.
            else if (rollAudio != null && !rollAudio.isPlaying && GameManager.Instance?.levelRules?.isDead == false) rollAudio.Play();
        }
        else if (!Physics.Raycast(transform.position, direction, ClearAhead, 1 << 0, QueryTriggerInteraction.Ignore))
        {
            // Volumes (cookies, traps, the chicks' killers) are no obstacle: only something solid blocks the way.
            RollOn();
        }

        if (transform.position.Y <= minY) FallOut();
    }

    void ComeToRest()
    {
        isStopped = true;
        body!.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        rollAudio?.Stop();
        dust?.Stop();
        BarrelStopped?.Invoke();
    }

    void RollOn()
    {
        isStopped = false;
        body!.constraints = defaultConstraints;
        body.AddForce(direction, ForceMode.Impulse);
        rollAudio?.Play();
        dust?.Play();
        BarrelResumed?.Invoke();
    }

    void FallOut()
    {
        if (animator != null)
        {
            animator.SetBool("isActive", false);
            animator.SetTrigger("ChangeState");
        }
        rollAudio?.Stop();
        dust?.Stop();
        Destroy(gameObject, 0.5f);
        enabled = false;
    }

    protected override void OnDestroy()
    {
        if (henHits.Alive()) henHits.onHit.Remove(HenHit);
        if (rules != null) rules.revived -= ClearAway;
        // A cart held up by this barrel must not wait for it forever.
        if (isStopped) BarrelResumed?.Invoke();
        BarrelStopped = null;
        BarrelResumed = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (isStopped || !enabled) return;
        GameObject other = collision.gameObject;
        if (other.CompareTag("Player") || other.CompareTag("Chick"))
        {
            // Both of the hen's colliders may meet the barrel in one step; the first one settles it.
            if (!collision.collider.enabled) return;
            Vector3 at = other.transform.position;
            if (at.Y >= transform.position.Y)
            {
                if (other.CompareTag("Player")) Bounce();
                return;
            }
            if (Vector3.Dot(direction, at - transform.position) <= 0f) return;
            RunOver(other);
        }
        else if (other.CompareTag("Crate") || other.CompareTag("Barrel"))
        {
            hitAudio?.Play();
        }
    }

    /// <summary>The hen's controller touched something: when it is this rolling barrel, from above, she has landed on it.</summary>
    void HenHit(ControllerColliderHit hit)
    {
        if (isStopped || !enabled || capsule == null || hit.collider != capsule) return;
        if (hit.controller.transform.position.Y >= transform.position.Y) Bounce();
    }

    /// <summary>Throws the hen off the top, once for each landing (her hits go on while she stands there).</summary>
    void Bounce()
    {
        bool landed = henOnTopStep < steps - 1;
        henOnTopStep = steps;
        if (landed && player.Alive()) player.ForceJump();
    }

    /// <summary>Flattens the character where it stands and hands its death to the rules.</summary>
    void RunOver(GameObject character)
    {
        Transform t = character.transform;
        t.localScale = new Vector3(1f, 0.05f, 1f);
        float bottom = capsule != null ? capsule.bounds.min.Y : transform.position.Y;
        t.position = t.position.WithY(bottom);

        CharacterController? controller = character.GetComponent<CharacterController>();
        if (controller != null)
        {
            controller.enabled = false;
            if (player.Alive()) player.enabled = false;
        }
        NavMeshAgent? agent = character.GetComponent<NavMeshAgent>();
        if (agent != null) agent.enabled = false;
        CapsuleCollider? shape = character.GetComponent<CapsuleCollider>();
        if (shape != null) shape.enabled = false;
        Animator? moves = character.GetComponent<Animator>();
        if (moves != null) moves.enabled = false;

        // Laid on the ground found under the barrel's bottom. Rounding that height to whole metres, as a quick
        // way to drop the contact's noise, would bury or lift the body on the levels' half-metre steps.
        t.position = t.position.WithY(GroundBelow(t.position, bottom));

        // The body gave way: the barrel rolls on as if it had not been there.
        if (body != null) body.velocity = lastVelocity;
        GameManager.Instance?.CharacterDied(character);
        if (showcase.Alive()) showcase.Show(character, ShowcasePath.Circular, -1f);
        splatAudio?.Play();
        if (splat.Alive())
        {
            splat.transform.position = t.position + new Vector3(0f, 0.1f, 0f);
            splat.Play();
        }
    }

    static float GroundBelow(Vector3 at, float bottom)
    {
        Vector3 from = at.WithY(bottom + 0.25f);
        return Physics.Raycast(from, Vec3.down, out RaycastHit hit, 0.6f, 1 << 0, QueryTriggerInteraction.Ignore) && hit.collider.GetComponent<Barrel>() == null
            ? hit.point.Y
            : bottom;
    }

    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Physics) return;
        Vector3 from = transform.position;
        // The metre it looks ahead of itself: white while it rolls, red while it waits for the way to clear.
        DebugLines.Arrow(lines, from, from + direction * ClearAhead, isStopped ? new Color(1f, 0.15f, 0.3f) : Color.white);
    }
}
