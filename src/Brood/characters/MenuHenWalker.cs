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
/// The hen of the home and world screens: she walks on the navigation mesh to whatever the player taps (or, where
/// <see cref="steerWithKeys"/> is set, where the move keys, the d-pad or the left stick send her, as seen from the
/// camera), looks around when left standing, and runs, walks and trails dust like the chicks.
/// </summary>
public sealed class MenuHenWalker : Script
{
    public bool useClickDirections = true;
    /// <summary>The arrows and W A S D, the d-pad and the left stick walk her; menus then leave those to her.</summary>
    public bool steerWithKeys;
    /// <summary>How far ahead of her a held direction aims, in metres: beyond what she needs to brake from a run.</summary>
    public float steerAhead = 0.9f;
    public NavMeshAgent? navAgent;
    public Animator? animator;
    public ParticleSystem? dustTrail;
    public float timeToLookAround = 10f;
    public float timeStill;

    AudioSource? idleSound;
    /// <summary>The idle sound has started in this still period; it plays once, not in every frame of its window.</summary>
    bool idleSoundPlayed;
    bool steering, claimed;

    /// <summary>True while a held direction walks her.</summary>
    public bool isSteered => steering;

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
        if (steerWithKeys) Steer();
        else Release();
        if (useClickDirections) Tap();
        DustTrail();
    }

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!claimed) return;
        claimed = false;
        EventSystem.current.ReleaseMoves(this);
    }

    void Steer()
    {
        if (!claimed)
        {
            EventSystem.current.ClaimMoves(this);
            claimed = true;
        }
        Vector2 push = MovePush();
        if (push == Vector2.Zero)
        {
            // Let go: she stops where she is, unless a tap has sent her somewhere since.
            if (steering && navAgent.Alive()) navAgent.SetDestination(transform.position);
            steering = false;
            return;
        }
        Camera? cam = Camera.main;
        if (!cam.Alive() || !navAgent.Alive()) return;
        Vector3 forward = Flat(cam.transform.forward), right = Flat(cam.transform.right);
        Vector3 way = right * push.X + forward * push.Y;
        if (way.LengthSquared() < 1e-6f) return;
        navAgent.SetDestination(transform.position + Vector3.Normalize(way) * steerAhead);
        steering = true;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }

    /// <summary>The direction held on the keys, the d-pad or the stick (whichever is pushed further), or zero.</summary>
    static Vector2 MovePush()
    {
        if (EventSystem.current.keyboardCaptured) return Vector2.Zero;
        Vector2 k = InputBindings.MoveKeys();
        Vector2 stick = Input.leftStick;
        if (stick.LengthSquared() > k.LengthSquared()) k = stick;
        return k.LengthSquared() < 0.04f ? Vector2.Zero : k;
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
