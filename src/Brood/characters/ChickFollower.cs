using System.Numerics;
using Brood.Core;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;
using Nest.Physics;

namespace Brood.Characters;

/// <summary>
/// A chick's follower: every physics step it points the chick's navigation agent at its target (normally the
/// hen), faces where it goes, drives its run and walk flags and dust trail, remembers where it last stood on
/// walkable ground, and calls for its mother every 10 seconds while it cannot reach her.
/// </summary>
public sealed class ChickFollower : Script
{
    public GameObject? target;
    public NavMeshAgent? navAgent;
    public Animator? animator;
    public AudioSource? audioSource;
    public ParticleSystem? dustTrail;
    public Vector3 lastSafePosition;

    protected override void Start()
    {
        target = GameObject.FindWithTag("Player");
        navAgent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        dustTrail = GetComponentInChildren<ParticleSystem>(true);
        Collider? mine = GetComponent<Collider>();
        Collider? hers = target.Alive() ? target.GetComponent<Collider>() : null;
        if (mine.Alive() && hers.Alive()) Physics.IgnoreCollision(hers, mine);
    }

    public void SetTarget(GameObject newTarget) => target = newTarget;

    public void ResetTarget() => target = GameObject.FindWithTag("Player");

    protected override void FixedUpdate()
    {
        // A chick that is not walking (dead, falling, caged) keeps the last place it stood on, and no dust.
        if (navAgent.Alive() && navAgent.enabled && NavMesh.SamplePosition(transform.position, out NavMeshHit hit, 0.1f, NavMesh.AllAreas))
        {
            if ((hit.mask & NavAreas.WalkableMask) != 0)
            {
                lastSafePosition = transform.position;
                if (dustTrail.Alive() && !dustTrail.isPlaying) dustTrail.Play();
            }
            else if (dustTrail.Alive())
            {
                dustTrail.Stop();
            }
        }

        if (!navAgent.Alive()) return;
        if (navAgent.enabled && target.Alive()) navAgent.SetDestination(target.transform.position);

        Vector3 velocity = navAgent.velocity;
        if (velocity.LengthSquared() >= 1e-10f) transform.rotation = Quat.LookRotation(velocity, Vec3.up);

        float speed = velocity.Length();
        if (animator.Alive())
        {
            animator.SetBool("Run", speed > 0.5f);
            animator.SetBool("Walk", speed <= 0.5f && speed > 0.4f);
        }

        if (navAgent.pathStatus == NavMeshPathStatus.PathComplete) CancelInvoke(nameof(CallMum));
        else if (!IsInvoking(nameof(CallMum))) Invoke(nameof(CallMum), 10f);
    }

    public bool IsActiveAndNearDestination(float distance)
        => navAgent.Alive() && navAgent.enabled && !navAgent.pathPending && !navAgent.isStopped
           && navAgent.pathStatus == NavMeshPathStatus.PathComplete && navAgent.remainingDistance <= distance;

    public bool IsAtDestination()
        => navAgent.Alive() && !navAgent.pathPending && navAgent.remainingDistance <= navAgent.stoppingDistance
           && (!navAgent.hasPath || navAgent.velocity == Vector3.Zero);

    public void CallMum()
    {
        animator?.Play("Base Layer.Jump W Root");
        audioSource?.Play();
    }

    /// <summary>Brings a dead chick back to where it last stood on walkable ground.</summary>
    public void Restore()
    {
        if (navAgent.Alive())
        {
            navAgent.enabled = true;
            navAgent.Warp(lastSafePosition);
        }
        transform.rotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        if (animator.Alive()) animator.enabled = true;
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body.Alive())
        {
            body.isKinematic = true;
            body.useGravity = false;
        }
        CapsuleCollider? capsule = GetComponent<CapsuleCollider>();
        if (capsule.Alive()) capsule.enabled = true;
        dustTrail?.Play();
    }
}
