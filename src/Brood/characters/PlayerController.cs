using System.Numerics;
using Brood.Cameras;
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
/// The jump forgives a little: a press just before landing jumps on landing, a press just after running off an
/// edge still jumps from it, the shortest tap still clears a half-metre step, a held jump hangs a moment at its top,
/// and a landing on the very edge of a block nudges her onto it.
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

    /// <summary>Seconds before landing within which a jump press is kept and jumps on landing.</summary>
    public float jumpBufferTime = 0.1f;
    /// <summary>Seconds after running off an edge within which a jump press still jumps from the ground.</summary>
    public float coyoteTime = 0.1f;
    /// <summary>Metres the push rises however briefly the jump control is held (the shortest tap's hop).</summary>
    public float minimumJumpHeight = 0.55f;
    /// <summary>Share of the gravity that acts near the top of a held jump.</summary>
    [Range(0f, 1f)] public float hangGravityScale = 0.3f;
    /// <summary>Seconds after a held jump's push ends during which the lighter gravity acts.</summary>
    public float hangTime = 0.15f;
    /// <summary>Metres per second at which a hen caught on the corner of a block is moved onto it.</summary>
    public float edgeNudgeSpeed = 1.5f;

    /// <summary>True while the jump control is held down.</summary>
    public bool jumpHeld { get; private set; }

    /// <summary>On her feet with no jump pushing her up: on the ground, or resting on a block's edge.</summary>
    public bool isStanding => (isGrounded || isOnEdge) && jumpIsReleased;

    /// <summary>True in the last physics step when she rested on the edge of a block that the grounded test misses.</summary>
    public bool isOnEdge { get; private set; }

    CameraTurner? turner;
    float jumpPressedAt = float.NegativeInfinity;
    float lastGroundedAt = float.NegativeInfinity;
    float hangUntil = float.NegativeInfinity;
    bool forcedPush;
    bool footHit;
    Vector3 footPoint;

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
        turner = GetComponent<CameraTurner>();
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
        jumpHeld = true;
        if (jumpsCount < additionalJumps + 1)
        {
            StartJump(false);
            jumpPressedAt = float.NegativeInfinity;
        }
        else
        {
            // Refused in the air: kept for a moment, so a press just before landing jumps on landing.
            jumpPressedAt = Time.time;
        }
        jumpsCount++;
    }

    void StartJump(bool forced)
    {
        jumpIsReleased = false;
        forcedPush = forced;
        jumpStartingHeight = player!.transform.position.Y;
        // Off the ground by a jump: the grace for running off an edge is spent.
        lastGroundedAt = float.NegativeInfinity;
        animator?.SetBool("Jump", true);
        chickenSounds?.Play(ChickenSound.Jump, true);
        chickenSounds?.Play(ChickenSound.Run);
    }

    public void ReleaseJump()
    {
        if (!enabled || fullJumps) return;
        jumpHeld = false;
        // A quick tap still rises to the shortest hop's height; the push ends there.
        if (!jumpIsReleased && !forcedPush && player.Alive() && player.transform.position.Y < jumpStartingHeight + minimumJumpHeight) return;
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
        if (!enabled || !player.Alive()) return;
        jumpsCount = 0;
        chickenSounds?.Play(ChickenSound.Pain);
        StartJump(true);
        jumpsCount++;
    }

    public void CharacterControllerHit(ControllerColliderHit hit)
    {
        hitNormal = hit.normal;
        // What she rests on from above: the edge test looks at where it touched her.
        if (hit.normal.Y > 0.2f)
        {
            footHit = true;
            footPoint = hit.point;
        }
    }

    protected override void FixedUpdate()
    {
        if (!player.Alive() || !controller.Alive()) return;
        Transform hen = player.transform;
        float dt = Time.fixedDeltaTime;

        // 1. Camera-relative direction, flat and as long as the push, so she runs as fast every way.
        direction = CameraRelative(rawDirection);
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

        // 5. Ground and jump state. Resting on a block's edge counts as ground for jumping.
        float now = Time.time;
        bool onGround = GroundedTest();
        Vector3 ontoBlock = Vector3.Zero;
        isOnEdge = !onGround && CaughtOnEdge(out ontoBlock);
        if ((onGround || isOnEdge) && jumpIsReleased)
        {
            jumpsCount = 0;
            lastGroundedAt = now;
            animator?.SetBool("Jump", false);
            if (motion.Length() < 0.02f) chickenSounds?.Stop(ChickenSound.Run);
            if (now - jumpPressedAt <= jumpBufferTime)
            {
                // Pressed just before landing.
                jumpPressedAt = float.NegativeInfinity;
                StartJump(false);
                jumpsCount = 1;
            }
        }
        else
        {
            // Just off an edge she may still jump as from the ground.
            bool grace = jumpIsReleased && now - lastGroundedAt <= coyoteTime;
            if (additionalJumps <= 0 && !grace) jumpsCount = 1;
            animator?.SetBool("Jump", true);
            chickenSounds?.Play(ChickenSound.Run);
        }

        // 6. Push, momentum or fall; near the top of a held jump gravity is lighter for a moment.
        float height = hen.position.Y;
        float gravity = jumpHeld && now <= hangUntil ? gravityStrength * hangGravityScale : gravityStrength;
        if (!jumpIsReleased)
        {
            motion += Vec3.up * jumpStrength;
            if (height >= jumpStartingHeight + jumpReleaseHeight)
            {
                jumpIsReleased = true;
                verticalMomentum = jumpStrength * jumpMomentumOverStrength;
                if (jumpHeld) hangUntil = now + hangTime;
            }
            else if (!jumpHeld && !forcedPush && height >= jumpStartingHeight + minimumJumpHeight)
            {
                // A tap let go early: the push ends once the shortest hop's height is reached.
                jumpIsReleased = true;
            }
        }
        else if (verticalMomentum > 0f)
        {
            verticalMomentum -= gravity;
            motion += Vec3.up * verticalMomentum;
        }
        else
        {
            motion += Vec3.down * gravity;
        }

        // 7. Pushed off surfaces too steep to stand on, for this step only; on a block's edge, onto the block instead
        // (unless she is steering off it).
        if (isOnEdge && Vector3.Dot(direction, ontoBlock) >= 0f) motion += ontoBlock * edgeNudgeSpeed;
        else if (Vec3.Angle(hitNormal, Vec3.up) > controller.slopeLimit) motion += hitNormal;
        hitNormal = Vector3.Zero;

        // 8. Move.
        footHit = false;
        CollisionFlags hits = controller.Move(motion * dt);
        // A push that meets a ceiling ends there once the control is let go (or at once for a full jump).
        if (!jumpIsReleased && (hits & CollisionFlags.Above) != 0 && (fullJumps || !jumpHeld)) jumpIsReleased = true;

        // 9. Out of the level.
        if (hen.position.Y <= minimumHeight && !isDead)
        {
            isDead = true;
            GameManager.Instance?.CharacterDied(player);
        }
    }

    /// <summary>
    /// The joystick's push turned by the camera's heading, flat on the ground and as long as the push itself: the
    /// camera's pitch does not shorten the way towards or away from it. The heading is the one the follow camera
    /// turns to, so a held direction stays straight while a quarter turn eases.
    /// </summary>
    Vector3 CameraRelative(Vector3 push)
    {
        float amount = MathF.Min(push.Length(), 1f);
        if (amount <= 0f) return Vector3.Zero;
        if (turner == null || !turner.TryHeading(out Vector3 forward))
        {
            Camera? cam = Camera.main;
            if (!cam.Alive()) return push / push.Length() * amount;
            Transform view = cam.transform;
            forward = view.forward;
            forward.Y = 0f;
            // Looking straight down, the top of the picture is the way on.
            if (forward.LengthSquared() < 1e-6f)
            {
                forward = view.up;
                forward.Y = 0f;
                if (forward.LengthSquared() < 1e-6f) return Vector3.Zero;
            }
            forward = Vector3.Normalize(forward);
        }
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 way = right * push.X + forward * push.Z;
        float length = way.Length();
        return length > 1e-6f ? way / length * amount : Vector3.Zero;
    }

    /// <summary>
    /// True when the capsule rests on something beside her feet that the grounded test, which looks only right
    /// under them, does not find: the corner of a block she landed on the very edge of. Gives the way onto it.
    /// </summary>
    bool CaughtOnEdge(out Vector3 ontoBlock)
    {
        ontoBlock = Vector3.Zero;
        if (!footHit || !controller!.isGrounded) return false;
        Vector3 feet = player!.transform.position;
        Vector3 toContact = footPoint - feet;
        if (toContact.Y > controller.radius) return false;
        toContact.Y = 0f;
        float off = toContact.Length();
        if (off < 0.02f) return false;
        ontoBlock = toContact / off;
        return true;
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
