using System.Collections;
using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Brood.Play;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// Holds one chick until the hen walks in with a key: the key is spent, the door swings open on its hinge and
/// the chick is let out once the door is fully open. Without a key the showcase camera shows one lying about.
/// The three barred sides are cut out of the chicks' paths, so a freed chick walks out through the door, first to a
/// point just outside it, and no chick walks through the bars.
/// </summary>
public sealed class Cage : Script
{
    public GameObject? prisoner;
    public HingeJoint? joint;

    /// <summary>Half the cage's width, to the middle of its bars.</summary>
    const float Half = 0.47f;
    /// <summary>How far in front of the cage's middle a freed chick is first sent: far enough that, stopping short
    /// of it by its stopping distance, it stands outside the door.</summary>
    const float DoorStep = 1.6f;


    protected override void Start()
    {
        joint = GetComponentInChildren<HingeJoint>(true);
        NavMeshAgent? agent = PrisonerAgent();
        if (agent != null) agent.enabled = false;
        // The three barred sides are cut out of the chicks' paths; the door's side is the way out, and the way in
        // that the level's checks find from the prisoner to the exit.
        Bars(new Vector3(0f, 0f, -Half), new Vector3(2f * Half, 0f, 0.04f));
        Bars(new Vector3(-Half, 0f, 0f), new Vector3(0.04f, 0f, 2f * Half));
        Bars(new Vector3(Half, 0f, 0f), new Vector3(0.04f, 0f, 2f * Half));
    }

    /// <summary>One side of bars as a cut in the chicks' paths (the door is on the front, +Z).</summary>
    NavMeshObstacle Bars(Vector3 middle, Vector3 size)
    {
        var bars = gameObject.AddComponent<NavMeshObstacle>();
        bars.center = middle + new Vector3(0f, 0.45f, 0f);
        bars.size = size + new Vector3(0f, 0.9f, 0f);
        bars.carving = true;
        return bars;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        BoxCollider? trigger = GetComponent<BoxCollider>();
        // An opened cage never reacts again, also to the hen's second collider arriving in the same step.
        if (!other.gameObject.CompareTag("Player") || (trigger != null && !trigger.enabled)) return;
        LevelRules? rules = GameManager.Instance?.levelRules;
        if (rules != null && rules.UseKey())
        {
            if (joint != null)
            {
                Rigidbody? door = joint.GetComponent<Rigidbody>();
                if (door != null) door.isKinematic = false;
                joint.useSpring = true;
            }
            if (trigger != null) trigger.enabled = false;
            GetComponent<AudioSource>()?.Play();
            StartCoroutine(FreePrisoner());
            return;
        }
        GameObject? key = GameObject.FindWithTag("Key");
        if (key != null) FindObjectOfType<ShowcaseCamera>()?.Show(key, ShowcasePath.Circular, 2f);
    }

    IEnumerator FreePrisoner()
    {
        HingeJoint? door = joint;
        if (door != null) yield return new WaitUntil(() => !door.Alive() || MathF.Abs(door.angle - door.limits.min) < 1f);
        NavMeshAgent? agent = PrisonerAgent();
        if (agent == null) yield break;
        agent.enabled = true;
        // Out through the door first, then after the hen like any other chick.
        ChickFollower? follower = prisoner!.GetComponent<ChickFollower>();
        if (follower == null) yield break;
        doorStep ??= new GameObject("Cage Door Step");
        doorStep.transform.position = transform.TransformPoint(new Vector3(0f, 0f, DoorStep));
        follower.SetTarget(doorStep);
        // A way out that is blocked for long (something stands in the door) gives the chick back to the hen anyway.
        float giveUpAt = Time.time + 4f;
        yield return new WaitUntil(() => !prisoner.Alive() || !agent.Alive() || !agent.enabled || Time.time > giveUpAt
            || OutOfTheDoor(prisoner.transform.position));
        if (follower.Alive() && follower.target == doorStep) follower.ResetTarget();
    }

    GameObject? doorStep;

    /// <summary>Past the door's line, in front of the cage.</summary>
    bool OutOfTheDoor(Vector3 at) => transform.InverseTransformPoint(at).Z > Half + 0.15f;

    NavMeshAgent? PrisonerAgent() => prisoner.Alive() ? prisoner.GetComponent<NavMeshAgent>() : null;
}
