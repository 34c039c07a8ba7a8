using System.Collections;
using System.Numerics;
using Brood.Cameras;
using Nest.Animation;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Characters;

/// <summary>
/// The hen's dealings with her chicks and her scripted actions: holding the chicks in place or letting them
/// follow, eating, the readiness test at the exit, showing a missing chick, and a forced walk to a point.
/// </summary>
public sealed class HenActions : Script
{
    public List<GameObject> chicks = new();
    public bool chicksAreStill;
    public Animator? animator;
    public VisualThinking? visualThinking;
    public CharacterController? characterController;
    public PlayerController? playerController;
    public ChickenSounds? chickenSounds;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        visualThinking = GetComponent<VisualThinking>();
        characterController = GetComponent<CharacterController>();
        chickenSounds = GetComponent<ChickenSounds>();
        playerController = FindObjectOfType<PlayerController>();
        chicks = new List<GameObject>(GameObject.FindGameObjectsWithTag("Chick"));
    }

    /// <summary>Stops (or releases) every chick whose agent is on, pointing it at the hen.</summary>
    public void StopChicksInPlace(bool stay)
    {
        foreach (GameObject chick in chicks)
        {
            if (!chick.Alive()) continue;
            NavMeshAgent? agent = chick.GetComponent<NavMeshAgent>();
            if (!agent.Alive() || !agent.enabled) continue;
            agent.isStopped = stay;
            agent.SetDestination(transform.position);
        }
        chicksAreStill = stay;
    }

    /// <summary>
    /// The hen stops to eat for <paramref name="seconds"/>. She stops only on her feet: a cookie caught in the air
    /// is eaten there and then without the pause, so eating never holds her up in mid-air nor swallows the jump
    /// pressed as she lands.
    /// </summary>
    public void Eat(float seconds)
    {
        // Only a hen the controller moves can be in the air; one it does not move eats where she is.
        if (playerController.Alive() && playerController.enabled && playerController.controller.Alive() && !playerController.isStanding)
        {
            chickenSounds?.Play(ChickenSound.Eat);
            return;
        }
        StartEating(seconds);
    }

    void StartEating(float seconds)
    {
        if (playerController.Alive()) playerController.enabled = false;
        animator?.SetBool("Eat", true);
        chickenSounds?.Stop(ChickenSound.Run);
        chickenSounds?.Play(ChickenSound.Eat);
        Invoke(nameof(StopEating), seconds);
    }

    void StopEating()
    {
        if (playerController.Alive()) playerController.enabled = true;
        animator?.SetBool("Eat", false);
        chickenSounds?.Stop(ChickenSound.Eat);
    }

    /// <summary>True when every chick follows within 4 m of path; the others are listed in chick order.</summary>
    public bool AreChicksReadyToGo(out List<GameObject> notReadyChicks)
    {
        notReadyChicks = new List<GameObject>();
        foreach (GameObject chick in chicks)
        {
            ChickFollower? follower = chick.Alive() ? chick.GetComponent<ChickFollower>() : null;
            if (follower == null || !follower.IsActiveAndNearDestination(4f)) notReadyChicks.Add(chick);
        }
        return notReadyChicks.Count == 0;
    }

    public bool AreChicksAtDestination()
    {
        foreach (GameObject chick in chicks)
        {
            ChickFollower? follower = chick.Alive() ? chick.GetComponent<ChickFollower>() : null;
            if (follower == null || !follower.IsAtDestination()) return false;
        }
        return true;
    }

    /// <summary>The hen calls, thinks "!?", and the showcase camera circles the missing chick; then control returns.</summary>
    public void WhereIsTheChick(GameObject target)
    {
        if (animator.Alive())
        {
            animator.SetBool("Run", false);
            animator.SetBool("Jump", false);
            animator.SetBool("Walk", false);
            animator.SetTrigger("Turn Head");
        }
        PlayerController? controls = FindObjectOfType<PlayerController>();
        if (controls.Alive()) controls.enabled = false;
        chickenSounds?.StopAll();
        chickenSounds?.Play(ChickenSound.Call);
        visualThinking?.Think("!?", () =>
        {
            ShowcaseCamera? show = FindObjectOfType<ShowcaseCamera>();
            if (show == null)
            {
                if (controls.Alive()) controls.enabled = true;
                return;
            }
            show.Show(target, ShowcasePath.Circular, 2f, () =>
            {
                if (controls.Alive()) controls.enabled = true;
            });
        });
    }

    /// <summary>Walks the hen in a straight line at 1 m/s to <paramref name="destination"/>. The caller takes control away first.</summary>
    public void ForceWalkTo(Vector3 destination, bool turnOnceArrived = false)
    {
        if (animator.Alive())
        {
            animator.SetBool("Run", false);
            animator.SetBool("Jump", false);
            animator.SetBool("Walk", true);
        }
        chickenSounds?.StopAll();
        StartCoroutine(WalkingTo(destination, turnOnceArrived));
    }

    /// <summary>
    /// Straight distance to a walk's end. The capsule rests a skin's width above the ground it stands on, so a
    /// point on that ground could never be reached exactly; a height gap that small does not count.
    /// </summary>
    float DistanceTo(Vector3 destination)
    {
        Vector3 to = destination - transform.position;
        float skin = characterController.Alive() ? characterController.skinWidth : 0f;
        if (MathF.Abs(to.Y) <= skin + 0.01f) to.Y = 0f;
        return to.Length();
    }

    IEnumerator WalkingTo(Vector3 destination, bool turnOnceArrived)
    {
        Vector3 toTarget = destination - transform.position;
        Vector3 direction = toTarget.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(toTarget);
        var step = new WaitForFixedUpdate();
        while (true)
        {
            float dt = Time.fixedDeltaTime;
            if (DistanceTo(destination) < dt)
            {
                animator?.SetBool("Walk", false);
                if (turnOnceArrived) transform.rotation = Quat.LookRotation(-transform.forward, Vec3.up);
                yield break;
            }
            if (characterController.Alive()) characterController.Move(direction * dt);
            else transform.position += direction * dt;
            yield return step;
        }
    }
}
