using System.Numerics;
using Brood.Core;
using Brood.Menus;
using Nest.Animation;
using Nest.Core;
using Nest.Particles;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Characters;

/// <summary>
/// Turns the on-screen joystick and the jump and call controls into the hen's motion: camera-relative running,
/// a jump as high as the control is held, extra jumps in the air, a constant-speed fall, sliding off steep
/// surfaces, and the report of a hen that falls out of the level. It moves her capsule controller itself; the
/// physics gravity plays no part. Switching the component off takes control away from the player.
/// </summary>
public sealed class PlayerController : Script
{
    public Joystick? movementJoystick;
    public float speed = 2f;
    public float minimumHeight = -1.1f;
    public float gravityStrength = 1f;
    public float jumpReleaseHeight = 1f;
    public float jumpStrength = 1f;
    [Range(0f, 1f)] public float jumpMomentumOverStrength = 0.5f;
    [Range(0, 10)] public int additionalJumps;
    public bool isGrounded;
    public Vector3 hitNormal;
    public float verticalMomentum;
    public bool jumpIsReleased = true;
    /// <summary>Every jump reaches the full height, however briefly the control is held (a beta tester's option).</summary>
    public bool fullJumps;
    public float jumpStartingHeight;
    public int jumpsCount;
    public GameObject? player;
    public CharacterController? controller;
    public Animator? animator;
    public ChickenSounds? chickenSounds;
    public HenActions? chickenActions;
    public ParticleSystem? dustTrail;
    public bool isDead;
    public Transform? lastSafePlace;
    public Vector3 rawDirection;
    public Vector3 direction;

    protected override void Start()
    {
        fullJumps = BetaPanel.jumpModeInLevels == BetaPanel.JumpFullHeight;
        player = GameObject.FindWithTag("Player");
        if (!player.Alive()) return;
        controller = player.GetComponent<CharacterController>();
        animator = player.GetComponent<Animator>();
        chickenSounds = player.GetComponent<ChickenSounds>();
        chickenActions = player.GetComponent<HenActions>();
        dustTrail = player.GetComponentInChildren<ParticleSystem>(true);
    }

    /// <summary>Whether a physics step has moved her on the last direction read from the joystick.</summary>
    bool directionUsed = true;

    protected override void LateUpdate()
    {
        Vector2 d = movementJoystick.Alive() ? movementJoystick.Direction : Vector2.Zero;
        var read = new Vector3(d.X, 0f, d.Y);
        // Frames can come faster than physics steps: a tap that is over before the next step still moves her once.
        bool moving = read.LengthSquared() > 0f;
        if (moving || directionUsed) rawDirection = read;
        if (moving) directionUsed = false;
    }

    public void Jump()
    {
        if (!enabled || !player.Alive()) return;
        if (jumpsCount < additionalJumps + 1)
        {
            jumpIsReleased = false;
            jumpStartingHeight = player.transform.position.Y;
            animator?.SetBool("Jump", true);
            chickenSounds?.Play(ChickenSound.Jump, true);
            chickenSounds?.Play(ChickenSound.Run);
        }
        jumpsCount++;
    }

    public void ReleaseJump()
    {
        if (!enabled || fullJumps) return;
        jumpIsReleased = true;
    }

    /// <summary>The call control: the hen shouts and her chicks toggle between waiting and following.</summary>
    public void Order()
    {
        if (!player.Alive()) player = GameObject.FindWithTag("Player");
        if (!player.Alive()) return;
        player.GetComponent<VisualThinking>()?.Think("!");
        chickenSounds?.Play(ChickenSound.Call);
        if (chickenActions.Alive()) chickenActions.StopChicksInPlace(!chickenActions.chicksAreStill);
    }

    /// <summary>A hazard bounces the hen: always a jump, even in the air.</summary>
    public void ForceJump()
    {
        if (!enabled) return;
        jumpsCount = 0;
        chickenSounds?.Play(ChickenSound.Pain);
        Jump();
    }

    public void CharacterControllerHit(ControllerColliderHit hit) => hitNormal = hit.normal;

    protected override void FixedUpdate()
    {
        if (!player.Alive() || !controller.Alive()) return;
        Transform hen = player.transform;
        float dt = Time.fixedDeltaTime;

        // 1. Camera-relative direction, flattened but not renormalised.
        Camera? cam = Camera.main;
        direction = cam.Alive() ? cam.transform.TransformDirection(rawDirection) : rawDirection;
        direction.Y = 0f;
        directionUsed = true;

        // 2. Standing still: snap the heading to the nearest quarter turn.
        if (direction.LengthSquared() < 1e-10f)
        {
            float yaw = hen.eulerAngles.Y % 360f;
            if (yaw < 0f) yaw += 360f;
            // Drop the float noise of reading the angle back, so a heading of exactly 45 degrees is a tie.
            yaw = MathF.Round(yaw, 3);
            float snapped = MathF.Round(yaw / 90f, MidpointRounding.ToEven) * 90f;
            hen.localRotation = Quat.Euler(0f, snapped, 0f);
        }

        // 3-4. Run and face the way she runs.
        Vector3 motion = direction * speed;
        MotionAnimation(motion);
        if (motion.Length() > 0f) hen.rotation = Quat.LookRotation(motion, Vec3.up);

        // 5. Ground and jump state.
        if (GroundedTest() && jumpIsReleased)
        {
            jumpsCount = 0;
            animator?.SetBool("Jump", false);
            if (motion.Length() < 0.02f) chickenSounds?.Stop(ChickenSound.Run);
        }
        else
        {
            if (additionalJumps <= 0) jumpsCount = 1;
            animator?.SetBool("Jump", true);
            chickenSounds?.Play(ChickenSound.Run);
        }

        // 6. Push, momentum or fall.
        float height = hen.position.Y;
        if (!jumpIsReleased)
        {
            motion += Vec3.up * jumpStrength;
            if (height >= jumpStartingHeight + jumpReleaseHeight)
            {
                jumpIsReleased = true;
                verticalMomentum = jumpStrength * jumpMomentumOverStrength;
            }
        }
        else if (verticalMomentum > 0f)
        {
            verticalMomentum -= gravityStrength;
            motion += Vec3.up * verticalMomentum;
        }
        else
        {
            motion += Vec3.down * gravityStrength;
        }

        // 7. Pushed off surfaces too steep to stand on, for this step only.
        if (Vec3.Angle(hitNormal, Vec3.up) > controller.slopeLimit) motion += hitNormal;
        hitNormal = Vector3.Zero;

        // 8. Move.
        CollisionFlags hits = controller.Move(motion * dt);
        // A full jump that meets a ceiling ends there, as letting go would.
        if (fullJumps && !jumpIsReleased && (hits & CollisionFlags.Above) != 0) jumpIsReleased = true;

        // 9. Out of the level.
        if (hen.position.Y <= minimumHeight && !isDead)
        {
            isDead = true;
            GameManager.Instance?.CharacterDied(player);
        }
    }

    bool GroundedTest()
    {
        Vector3 origin = player!.transform.position + Vec3.up * 0.1f;
        if (!Physics.SphereCast(origin, 0.1f, Vec3.down, out RaycastHit hit, 0.1f, Layers.GroundMask))
        {
            isGrounded = false;
            dustTrail?.Stop();
            return false;
        }
        isGrounded = !hit.collider.isTrigger;
        if (hit.collider.CompareTag("Ground"))
        {
            lastSafePlace = hit.collider.transform;
            if (dustTrail.Alive() && !dustTrail.isPlaying) dustTrail.Play();
        }
        else
        {
            dustTrail?.Stop();
        }
        return isGrounded;
    }

    void MotionAnimation(Vector3 motion)
    {
        float s = motion.Length();
        if (s >= 0.02f)
        {
            animator?.SetBool("Run", true);
            animator?.SetBool("Walk", false);
            chickenSounds?.Play(ChickenSound.Run);
            bool onGround = controller!.isGrounded;
            if (dustTrail.Alive())
            {
                if (!dustTrail.isPlaying && onGround) dustTrail.Play();
                else if (dustTrail.isPlaying && !onGround) dustTrail.Stop();
            }
        }
        else if (s >= 0.008f)
        {
            animator?.SetBool("Walk", true);
            animator?.SetBool("Run", false);
        }
        else
        {
            animator?.SetBool("Run", false);
            animator?.SetBool("Walk", false);
        }
    }

    /// <summary>Puts a dead hen back on the last ground she stood on, upright and at full size.</summary>
    public void Restore()
    {
        isDead = false;
        if (!player.Alive()) return;
        Rigidbody? body = player.GetComponent<Rigidbody>();
        if (body.Alive())
        {
            body.isKinematic = true;
            body.useGravity = false;
        }
        CapsuleCollider? capsule = player.GetComponent<CapsuleCollider>();
        if (capsule.Alive()) capsule.enabled = true;
        if (animator.Alive()) animator.enabled = true;
        if (controller.Alive()) controller.enabled = true;
        enabled = true;
        Transform hen = player.transform;
        hen.localScale = Vector3.One;
        // A hen that never stood on marked ground stays where she is.
        if (lastSafePlace.Alive()) hen.position = lastSafePlace.position;
        hen.rotation = Quaternion.Identity;
    }
}
