using System.Numerics;
using Brood.Core;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Characters;

/// <summary>
/// The hen of the home and world screens: she walks on the navigation mesh to whatever the player taps, looks
/// around when left standing, and runs, walks and trails dust like the chicks.
/// </summary>
public sealed class MenuHenWalker : Script
{
    public bool useClickDirections = true;
    public NavMeshAgent? navAgent;
    public Animator? animator;
    public ParticleSystem? dustTrail;
    public float timeToLookAround = 10f;
    public float timeStill;

    AudioSource? idleSound;
    /// <summary>The idle sound has started in this still period; it plays once, not in every frame of its window.</summary>
    bool idleSoundPlayed;

    protected override void Awake()
    {
        navAgent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
        dustTrail = GetComponentInChildren<ParticleSystem>(true);
        idleSound = GetComponent<AudioSource>();
    }

    public void WarpToPosition(Vector3 position, Transform lookAt)
    {
        navAgent?.Warp(position);
        Vector3 dir = lookAt.position - transform.position;
        dir.Y = 0f;
        if (dir.LengthSquared() > 1e-10f) transform.rotation = Quat.LookRotation(dir, Vec3.up);
    }

    protected override void Update()
    {
        Movement();
        if (useClickDirections) Tap();
        DustTrail();
    }

    void Movement()
    {
        Vector3 velocity = navAgent.Alive() ? navAgent.velocity : Vector3.Zero;
        if (velocity.LengthSquared() < 1e-10f)
        {
            timeStill += Time.deltaTime;
            if (timeStill > timeToLookAround)
            {
                animator?.SetTrigger("Turn Head");
                timeStill = 0f;
                idleSoundPlayed = false;
            }
            else if (!idleSoundPlayed && timeStill > timeToLookAround - 1.1f && timeStill < timeToLookAround - 1.0f)
            {
                idleSound?.Play();
                idleSoundPlayed = true;
            }
        }
        else
        {
            transform.rotation = Quat.LookRotation(velocity, Vec3.up);
            timeStill = 0f;
            idleSoundPlayed = false;
        }

        float speed = velocity.Length();
        if (animator.Alive())
        {
            animator.SetBool("Run", speed > 0.5f);
            animator.SetBool("Walk", speed <= 0.5f && speed > 0.4f);
        }
    }

    void Tap()
    {
        if (!Input.GetMouseButtonDown(0) || EventSystem.current.IsPointerOverGameObject()) return;
        Camera? cam = Camera.main;
        if (!cam.Alive() || !navAgent.Alive()) return;
        Ray ray = cam.ScreenPointToRay(Input.mousePosition);
        Vector3 destination = Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, Layers.TapMask)
            ? hit.collider.transform.position
            : transform.position;
        navAgent.SetDestination(destination);
    }

    void DustTrail()
    {
        if (!dustTrail.Alive()) return;
        if (!NavMesh.SamplePosition(transform.position, out NavMeshHit hit, 0.1f, NavMesh.AllAreas)) return;
        bool walkable = (hit.mask & NavAreas.WalkableMask) != 0;
        if (walkable && !dustTrail.isPlaying) dustTrail.Play();
        else if (!walkable) dustTrail.Stop();
    }
}
