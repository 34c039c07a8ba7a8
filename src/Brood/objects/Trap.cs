using System.Numerics;
using Brood.Characters;
using Brood.Core;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Physics;
using Nest.UI;

namespace Brood.Objects;

/// <summary>
/// A snapping trap. The hen running into it under the player's control loses a point, cries and is thrown up;
/// with no point left she is flung away and dies. It strikes once each time she comes in. Arming and disarming
/// it (<see cref="SetActive"/>, for wiring) only changes its look: it hurts either way.
/// </summary>
public sealed class Trap : Script
{
    public Animator? animator;
    /// <summary>True while the hen stays in the trap after setting it off.</summary>
    public bool hasTriggered;

    /// <summary>Raised when the trap strikes the hen, whether she survives it or not.</summary>
    public EventList onStrike = new();

    // The hen's colliders inside the volume: she has left only when the last one is out.
    int henCollidersInside;

    protected override void Awake() => animator = GetComponentInChildren<Animator>();

    /// <summary>Arms (true) or disarms (false) the trap; nothing happens when it already is so.</summary>
    public void SetActive(bool isActive)
    {
        if (animator == null || animator.GetBool("isActive") == isActive) return;
        animator.SetBool("isActive", isActive);
        animator.SetTrigger("ChangeState");
        GetComponent<AudioSource>()?.Play();
    }

    public void Arm() => SetActive(true);

    public void Disarm() => SetActive(false);

    public void Toggle() => SetActive(animator == null || !animator.GetBool("isActive"));

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        henCollidersInside++;
        PlayerController? player = FindObjectOfType<PlayerController>();
        if (player == null || !player.isActiveAndEnabled) return;
        if (!hasTriggered) Strike(other.gameObject, player);
        hasTriggered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag("Player")) return;
        henCollidersInside = Math.Max(0, henCollidersInside - 1);
        if (henCollidersInside == 0) hasTriggered = false;
    }

    void Strike(GameObject hen, PlayerController player)
    {
        if (!Brood.Storage.PlayerSettings.reducedMotion) GetComponent<ImpulseSource>()?.GenerateImpulse();
        // The jaws snap at her whatever their state.
        animator?.SetTrigger("Snap");
        bool survived = GameManager.Instance?.levelRules?.RemovePoint() ?? true;
        if (survived)
        {
            player.ForceJump();
            hen.GetComponent<VisualThinking>()?.Think("!#%");
        }
        else
        {
            Fling(hen, player);
        }
        // After a death's jingle has hushed the scene, so the snap is still heard.
        GetComponent<AudioSource>()?.Play();
        onStrike.Invoke();
    }

    /// <summary>Her last point is gone: control is taken away and she is sent tumbling off the trap.</summary>
    static void Fling(GameObject hen, PlayerController player)
    {
        player.enabled = false;
        CharacterController? controller = hen.GetComponent<CharacterController>();
        if (controller != null) controller.enabled = false;
        Rigidbody? body = hen.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = false;
            body.useGravity = true;
            // The blow lands on her body, a little off its middle, so she spins as she flies.
            Vector3 blow = Vector3.Cross(new Vector3(0f, 5f, 0f), Randomness.onUnitSphere);
            Vector3 centre = hen.transform.position + new Vector3(0f, 0.3f, 0f);
            body.AddForceAtPosition(blow, centre + Randomness.onUnitSphere * 0.25f, ForceMode.Impulse);
        }
        GameManager.Instance?.CharacterDied(hen);
    }
}
