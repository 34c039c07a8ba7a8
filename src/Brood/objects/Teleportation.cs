using System.Collections;
using System.Numerics;
using Brood.Characters;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Particles;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// A teleport gate paired with <see cref="otherGate"/>. The hen walking in is moved at once to the partner; the
/// chicks following her closely walk into the gate after her, arrive at the partner too and follow her again from
/// there. A chick that walks in on its own goes through alone. Anything else that comes in (a crate, a barrel)
/// blocks the gate until something leaves it. A gate that receives a traveller ignores it until it, or anything
/// else, leaves, so nobody bounces straight back. With <see cref="spinOffOnArrival"/> an arriving hen is carried a
/// metre out of the gate while turning one and a half times, and gets control back after
/// <see cref="spinOffTime"/> seconds.
/// </summary>
public sealed class Teleportation : Script, IDebugLineSource
{
    /// <summary>How close behind the hen a chick must be (metres still to walk) to be sent through after her.</summary>
    public const float FollowDistance = 2f;
    /// <summary>The line to the partner gate in the physics debug view.</summary>
    public static readonly Color wireColor = new(0.75f, 0.45f, 1f);

    public Teleportation? otherGate;
    public bool spinOffOnArrival;
    public float spinOffTime = 1f;
    /// <summary>Set on a gate that has just received a traveller, or been entered by something that cannot travel.</summary>
    public bool ignoreTraveler;
    /// <summary>Set on a gate that has just sent a traveller.</summary>
    public bool hasTriggered;
    public PlayerController? controller;

    /// <summary>The arriving hen's spin-off direction, flat.</summary>
    public Vector3 spinDirection;

    Transform? swirl;
    AudioSource? sound;

    protected override void Awake()
    {
        swirl = transform.Find("Swirl");
        sound = GetComponent<AudioSource>();
    }

    protected override void Start() => controller = FindObjectOfType<PlayerController>(true);

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    protected override void Update()
    {
        // The swirl turns while the gate leads somewhere.
        if (swirl.Alive() && otherGate.Alive()) swirl.localRotation *= Quat.Euler(0f, -120f * Time.deltaTime, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasTriggered || !enabled) return;
        GameObject traveler = other.gameObject;
        bool isHen = traveler.CompareTag("Player");
        if (!isHen && !traveler.CompareTag("Chick")) ignoreTraveler = true;
        if (ignoreTraveler) return;
        // A gate that leads nowhere is only a way in for travellers sent from elsewhere.
        if (!otherGate.Alive()) return;

        if (isHen)
        {
            CharacterController? capsule = traveler.GetComponent<CharacterController>();
            if (capsule != null) capsule.enabled = false;
            HenActions? actions = traveler.GetComponent<HenActions>();
            if (actions != null)
            {
                for (int i = 0; i < actions.chicks.Count; i++)
                {
                    ChickFollower? follower = actions.chicks[i].Alive() ? actions.chicks[i].GetComponent<ChickFollower>() : null;
                    if (follower != null && follower.IsActiveAndNearDestination(FollowDistance)) follower.target = gameObject;
                }
            }
        }
        traveler.GetComponentInChildren<ParticleSystem>()?.Stop();
        otherGate.Receive(traveler);
        sound?.Play();
        hasTriggered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        ignoreTraveler = false;
        hasTriggered = false;
    }

    /// <summary>Called by the partner gate with what arrives here.</summary>
    public void Receive(GameObject traveler)
    {
        ignoreTraveler = true;
        NavMeshAgent? agent = traveler.GetComponent<NavMeshAgent>();
        if (agent != null)
        {
            agent.Warp(transform.position);
            traveler.GetComponent<ChickFollower>()?.ResetTarget();
        }
        CharacterController? capsule = traveler.GetComponent<CharacterController>();
        if (capsule == null) return;
        if (spinOffOnArrival)
        {
            StartCoroutine(SpinningOff(traveler));
        }
        else
        {
            traveler.transform.position = transform.position;
            capsule.enabled = true;
        }
    }

    IEnumerator SpinningOff(GameObject traveler)
    {
        float time = 0f;
        Vector3 d = Randomness.insideUnitSphere;
        d.Y = 0f;
        spinDirection = d;
        if (controller.Alive()) controller.enabled = false;
        Vector3 flat = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var wait = new WaitForFixedUpdate();
        while (time < spinOffTime)
        {
            float b = time / spinOffTime;
            if (traveler.Alive())
            {
                traveler.transform.position = transform.position + flat * Math.Clamp(b, 0f, 1f);
                traveler.transform.rotation = Quat.AngleAxis(b * 540f, Vec3.up);
            }
            time += Time.fixedDeltaTime;
            yield return wait;
        }
        if (controller.Alive()) controller.enabled = true;
        CharacterController? capsule = traveler.Alive() ? traveler.GetComponent<CharacterController>() : null;
        if (capsule != null) capsule.enabled = true;
    }

    /// <summary>The physics view draws a line from the gate to the one it sends to.</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Physics || !otherGate.Alive()) return;
        Vector3 lift = new(0f, 0.3f, 0f);
        lines.Add(new DebugLines.Segment(transform.position + lift, otherGate.transform.position + lift * 2f, wireColor));
    }
}
