using System.Collections;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Physics;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// A bridge raised and lowered by a call (<see cref="SetActive"/>, for wiring). Up, its deck is solid and the chicks
/// walk it. Lowered, the hen falls through, a volume over it kills the chicks on it at once, and
/// <see cref="obstacleDelay"/> seconds later a cut in the navigation mesh stops the others from planning across.
/// </summary>
public sealed class Bridge : Script
{
    /// <summary>Seconds before the navigation cut follows a change of state.</summary>
    public const float obstacleDelay = 0.3f;

    /// <summary>Holds the navigation obstacle that cuts the bridge out of the chicks' mesh while it is down.</summary>
    public GameObject? obstacle;
    /// <summary>Holds the <see cref="NavAgentKiller"/> volume over the bridge.</summary>
    public GameObject? navAgentKiller;
    public Animator? animator;

    /// <summary>Raised when the bridge comes up and when it goes down.</summary>
    public EventList onRaised = new();
    public EventList onLowered = new();

    BoxCollider? deck;
    Coroutine? blocking;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>();
        foreach (BoxCollider box in GetComponentsInChildren<BoxCollider>(true))
        {
            if (box.isTrigger) continue;
            deck = box;
            break;
        }
    }

    /// <summary>
    /// The navigation mesh is baked from the deck as the scene loads, so a level keeps the deck solid until then;
    /// a bridge that starts lowered settles into that state here, at once and without a sound.
    /// </summary>
    protected override void Start()
    {
        bool up = isUp;
        if (deck != null) deck.enabled = up;
        navAgentKiller?.SetActive(!up);
        obstacle?.SetActive(!up);
    }

    /// <summary>True while the bridge is up and usable.</summary>
    public bool isUp => animator == null || animator.GetBool("isActive");

    /// <summary>Raises (true) or lowers (false) the bridge; nothing happens, not even a sound, when it already is so.</summary>
    public void SetActive(bool isActive)
    {
        if (animator == null || animator.GetBool("isActive") == isActive) return;
        if (deck != null) deck.enabled = isActive;
        navAgentKiller?.SetActive(!isActive);
        if (blocking != null) StopCoroutine(blocking);
        blocking = StartCoroutine(BlockTheChicks(!isActive));
        GetComponent<AudioSource>()?.Play();
        animator.SetBool("isActive", isActive);
        animator.SetTrigger("ChangeState");
        if (isActive) onRaised.Invoke();
        else onLowered.Invoke();
    }

    public void Raise() => SetActive(true);

    public void Lower() => SetActive(false);

    public void Toggle() => SetActive(!isUp);

    // A later change wins over an earlier one still waiting, so quick toggles leave the cut matching the bridge.
    IEnumerator BlockTheChicks(bool block)
    {
        yield return new WaitForSeconds(obstacleDelay);
        obstacle?.SetActive(block);
        blocking = null;
    }
}
