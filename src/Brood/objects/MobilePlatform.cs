using System.Numerics;
using Brood.Characters;
using Nest.Core;
using Nest.Navigation;

namespace Brood.Objects;

/// <summary>
/// A platform that shuttles between two stops when a switch tells it to (<see cref="MoveTowardsPlane(int)"/>). The hen
/// and crates ride as children of the moving part; the chicks standing on a stop when the ride starts ride with
/// their agents off and are moved along by hand, then set down 0.1 s after the arrival. While the platform is away
/// from a stop, a navigation cut there keeps the chicks from walking into the gap.
/// </summary>
public sealed class MobilePlatform : Script, IDebugLineSource
{
    public const float speed = 1f;
    /// <summary>The line between the stops in the physics debug view.</summary>
    public static readonly Color wireColor = new(0.3f, 0.9f, 1f);

    public Transform? startPlane;
    public Transform? endPlane;
    public Transform? platformContainer;
    /// <summary>The stop the platform travels to; none while it stands.</summary>
    public Transform? targetPlane;
    /// <summary>Chicks inside a stop's volume; one may be listed more than once.</summary>
    public List<GameObject> expectedPassengers = new();
    /// <summary>The chicks taken along on the current ride.</summary>
    public List<GameObject> lockedPassengers = new();
    public Vector3 direction;

    protected override void Awake()
    {
        if (transform.childCount < 3)
        {
            Log.Error($"Moving platform '{name}' needs a start stop, an end stop and a moving part as its first three children.", this);
            return;
        }
        startPlane = transform.GetChild(0);
        endPlane = transform.GetChild(1);
        platformContainer = transform.GetChild(2);
        // The platform stands at the start stop, so the end stop is a gap.
        SetObstacle(endPlane, true);
        SetObstacle(startPlane, false);
    }

    protected override void OnEnable() => DebugLines.Add(this);

    protected override void OnDisable() => DebugLines.Remove(this);

    public void OnPlaneEnter(GameObject plane, GameObject passenger)
    {
        if (passenger.CompareTag("Chick")) expectedPassengers.Add(passenger);
    }

    public void OnPlaneExit(GameObject plane, GameObject passenger)
    {
        if (passenger.CompareTag("Chick")) expectedPassengers.Remove(passenger);
    }

    public void OnPlatformEnter(GameObject platform, GameObject passenger)
    {
        if (Rides(passenger) && platformContainer.Alive()) passenger.transform.SetParent(platformContainer, true);
    }

    public void OnPlatformExit(GameObject platform, GameObject passenger)
    {
        if (Rides(passenger) && passenger.transform.parent == platformContainer) passenger.transform.SetParent(null, true);
    }

    static bool Rides(GameObject passenger) => passenger.CompareTag("Player") || passenger.CompareTag("Crate");

    /// <summary>Starts or redirects a ride: 1 to the end stop, 0 to the start stop; any other index is ignored.</summary>
    public void MoveTowardsPlane(int index)
    {
        if (index is not (0 or 1) || !startPlane.Alive() || !endPlane.Alive()) return;
        if (!targetPlane.Alive())
        {
            // Riders of a ride that has just ended are set down before the next one picks its riders.
            if (IsInvoking(nameof(FreePassengers)))
            {
                CancelInvoke(nameof(FreePassengers));
                FreePassengers();
            }
            lockedPassengers.Clear();
            for (int i = 0; i < expectedPassengers.Count; i++)
            {
                GameObject chick = expectedPassengers[i];
                if (!chick.Alive() || lockedPassengers.Contains(chick)) continue;
                lockedPassengers.Add(chick);
                NavMeshAgent? agent = chick.GetComponent<NavMeshAgent>();
                if (agent != null) agent.enabled = false;
            }
        }
        if (index == 1)
        {
            SetObstacle(startPlane, true);
            targetPlane = endPlane;
        }
        else
        {
            SetObstacle(endPlane, true);
            targetPlane = startPlane;
        }
    }

    /// <summary>The same as <see cref="MoveTowardsPlane(int)"/>, for wiring that passes a number.</summary>
    public void MoveTowardsPlane(float index)
    {
        if (index == MathF.Floor(index)) MoveTowardsPlane((int)index);
    }

    protected override void FixedUpdate()
    {
        if (!targetPlane.Alive() || !platformContainer.Alive()) return;
        Vector3 to = targetPlane.position - platformContainer.position;
        float gap = to.Length();
        direction = gap < 0.00001f ? Vector3.Zero : to / gap;
        Vector3 step = direction * speed * Time.fixedDeltaTime;
        platformContainer.position += step;
        for (int i = 0; i < lockedPassengers.Count; i++)
        {
            GameObject chick = lockedPassengers[i];
            if (chick.Alive()) chick.transform.position += step;
        }
        if (Vector3.Distance(platformContainer.position, targetPlane.position) < 0.01f)
        {
            SetObstacle(targetPlane, false);
            targetPlane = null;
            Invoke(nameof(FreePassengers), 0.1f);
        }
    }

    /// <summary>The riders' agents come back on; chicks told to stay keep still, the others follow the hen again.</summary>
    void FreePassengers()
    {
        HenActions? hen = GameObject.FindWithTag("Player")?.GetComponent<HenActions>();
        bool still = hen != null && hen.chicksAreStill;
        for (int i = 0; i < lockedPassengers.Count; i++)
        {
            GameObject chick = lockedPassengers[i];
            if (!chick.Alive()) continue;
            NavMeshAgent? agent = chick.GetComponent<NavMeshAgent>();
            if (agent == null) continue;
            agent.enabled = true;
            agent.isStopped = still;
        }
    }

    static void SetObstacle(Transform? plane, bool on)
    {
        NavMeshObstacle? obstacle = plane.Alive() ? plane.GetComponentInChildren<NavMeshObstacle>(true) : null;
        if (obstacle != null) obstacle.enabled = on;
    }

    /// <summary>The physics view draws the way between the stops, brighter towards the one the platform heads for.</summary>
    public void AppendDebugLines(DebugView view, List<DebugLines.Segment> lines)
    {
        if (view != DebugView.Physics || !startPlane.Alive() || !endPlane.Alive()) return;
        Vector3 lift = new(0f, 0.05f, 0f);
        lines.Add(new DebugLines.Segment(startPlane.position + lift, endPlane.position + lift, wireColor));
        if (targetPlane.Alive() && platformContainer.Alive())
            lines.Add(new DebugLines.Segment(platformContainer.position + lift * 4f, targetPlane.position + lift * 4f, Color.white));
    }
}
