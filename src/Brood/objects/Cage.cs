using System.Collections;
using Brood.Cameras;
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
/// </summary>
public sealed class Cage : Script
{
    public GameObject? prisoner;
    public HingeJoint? joint;

    protected override void Start()
    {
        joint = GetComponentInChildren<HingeJoint>(true);
        NavMeshAgent? agent = PrisonerAgent();
        if (agent != null) agent.enabled = false;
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
        if (agent != null) agent.enabled = true;
    }

    NavMeshAgent? PrisonerAgent() => prisoner.Alive() ? prisoner.GetComponent<NavMeshAgent>() : null;
}
