using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Nest.Core;
using Nest.Physics;

namespace Brood.Objects;

/// <summary>
/// The level's way out. The hen may leave only with every chick close behind her: then the exit walks her to
/// its hatching point, circles it with the showcase camera and ends the level. With a chick missing it turns her
/// round, points out that chick and gives control back after 4 seconds.
/// </summary>
public sealed class LevelExit : Script
{
    /// <summary>Where the hen walks to when the level is finished, in the exit's own space.</summary>
    public Vector3 hatchingPosition;
    public GameObject? player;
    public bool isTriggerFresh = true;

    readonly List<Collider> henColliders = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isTriggerFresh || !other.gameObject.CompareTag("Player")) return;
        player = other.gameObject;
        HenActions? actions = player.GetComponent<HenActions>();
        isTriggerFresh = false;
        SetPlayerControl(false);

        if (actions == null || actions.AreChicksReadyToGo(out List<GameObject> notReady))
        {
            // She may walk into the exit's body.
            MeshCollider? body = GetComponentInChildren<MeshCollider>();
            if (body != null)
            {
                player.GetComponents(henColliders);
                foreach (Collider c in henColliders) Physics.IgnoreCollision(body, c);
            }
            actions?.ForceWalkTo(transform.TransformPoint(hatchingPosition), true);
            FindObjectOfType<ShowcaseCamera>()?.Show(gameObject, ShowcasePath.Circular);
            GameManager.Instance?.EndLevel();
            return;
        }

        player.transform.forward = -player.transform.forward;
        if (notReady.Count > 0) actions.WhereIsTheChick(notReady[0]);
        Invoke(nameof(ResumePlaying), 4f);
    }

    void ResumePlaying()
    {
        SetPlayerControl(true);
        isTriggerFresh = true;
    }

    static void SetPlayerControl(bool on)
    {
        PlayerController? controller = FindObjectOfType<PlayerController>(true);
        if (controller.Alive()) controller.enabled = on;
    }
}
