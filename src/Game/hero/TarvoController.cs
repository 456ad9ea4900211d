/*
 * Turns steering calls into the hero's motion and pose. Walk, Jump, UpControl, DownControl and
 * their cancels only set velocity and a few flags; Update then probes for ladder and ground, moves
 * a climber, and derives animState, which drives both the Animator and the skeleton. FixedUpdate
 * separately decides whether girders block the hero. Order inside Update matters: the slide step
 * works with the ground result of the previous frame, while climbing and pose use the fresh
 * probes. Belt contacts start a coroutine that shifts the transform, so carry adds to walking
 * instead of replacing it.
 */
using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The hero: walking, jumping, ladders, passing up through girders, belt carry and the animation state.
/// Steered only through Walk / CancelWalk / Jump / UpControl / DownControl / CancelClimb.
/// Death, respawn, invisibility and the hammer live in TarvoController.Life.cs.
/// </summary>
public partial class TarvoController : Behaviour
{
    private SkeletonAnimation skeletonAnimation;
    public AnimationState skelAnimationState;
    public Skeleton skeleton;
    public Animation current;
    public string idleAnimationName, walkAnimationName, dieAnimationName, jumpAnimationName,
        hammerIdleAnimationName, hammerRunAnimationName, climbAnimationName;
    private Animator anim;
    private Rigidbody2D rgbd;
    public float maxSpeed = 1.2f;
    /// <summary>
    /// Lower bound of the slide: on slippery floor, speed decays to this value once no direction is
    /// held.
    /// </summary>
    public float staticSpeed = 0f;
    public float speed = 1.2f;
    public float stepChangeSpeed = 0.01f;
    public bool canSlide;
    public float jumpSpeed = 10f;
    public bool isOnGround;
    public LayerMask groundLayer;
    public bool canClimb;
    public Vector2 spriteBound = new(0.375f, 0.5f);
    public Vector3 bottomPosition;
    public int dirClimb;
    /// <summary>
    /// Absolute x scale taken at Start. Walk mirrors the hero by the sign of localScale.x, so sizes
    /// are computed from this value and stay positive when he faces left.
    /// </summary>
    private float scalePlayer;
    /// <summary>
    /// Pose number: 0 idle, 1 walk, 2 jump, 3 climb, 4 die, 5 hammer idle, 6 hammer run.
    /// </summary>
    private int animState;
    public bool playerDead;
    private Vector3 startPoint;
    private Renderer rd;
    public Transform topCheckTop, topCheckBottom;
    public bool canJumpIgnoreGround;
    public bool isHammer;
    public float maxTimeHammer = 10f;
    /// <summary>
    /// Set while climbing with a girder overhead; lets Update give the body back to physics once
    /// the ladder ends, even if no ground is found yet.
    /// </summary>
    private bool canClimFinish;
    private bool walking;
    /// <summary>
    /// Sign of the last walk, or 0. On slippery floor it outlives the key release, which is what
    /// gives the glide its direction.
    /// </summary>
    private float directX;
    private MeshRenderer mrd;
    private bool activeHammer = true;
    public GameObject colliderHammer;
    private bool invisible;
    public float timeInvisible = 5f;
    public GameObject invisibleEffect;
    private bool groundLeft, groundMid, groundRight;
    private float timePlayWalkSound = 0.2f;
    /// <summary>
    /// Earliest time for the next step sound; walking and climbing share it, so the two sounds
    /// cannot overlap their rhythm.
    /// </summary>
    private float countTime;
    /// <summary>
    /// Belt step now applied to the hero. Zero also means "not carried", which is what allows
    /// TouchBelt to take up a belt.
    /// </summary>
    private float speedMove;
    private int directMove = 1;
    private readonly WaitForSeconds wait = new(0.02f);
    private ColliderBangtruyen colliderBangTruyen;

    private static readonly Vector2 Down = new(0f, -1f);
    private const float LadderTopStep = 0.02f;
    private int playerLayer = -1, groundLayerNumber = -1, ladderMask;

    protected override void Start()
    {
        skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (skeletonAnimation != null)
        {
            skelAnimationState = skeletonAnimation.state;
            skeleton = skeletonAnimation.skeleton;
        }
        rd = GetComponent<Renderer>();
        mrd = GetComponent<MeshRenderer>();
        startPoint = transform.position;
        scalePlayer = Mathf.Abs(transform.localScale.x);
        bottomPosition = new Vector3(0f, scalePlayer * spriteBound.y * 0.5f, 0f);
        anim = GetComponent<Animator>();
        rgbd = GetComponent<Rigidbody2D>();

        playerLayer = LayerMask.NameToLayer("Player");
        groundLayerNumber = LayerMask.NameToLayer("Ground");
        ladderMask = LayerMask.GetMask("Ladder");
    }

    // ---- steering ----

    public void Walk(bool goLeft)
    {
        // a disabled hero has been taken by a goal (the exit gate holds him kinematic while he sinks)
        if (playerDead || !enabled) return;
        // Kept apart from velocity because a gliding hero moves without walking; the speed ramp
        // and the choice of pose both depend on the difference.
        walking = true;
        transform.localScale = new Vector3(goLeft ? -scalePlayer : scalePlayer, scalePlayer, 0f);
        directX = goLeft ? -1f : 1f;
        SetVelocity(new Vector2(goLeft ? -speed : speed, Velocity.y));
        if (anim != null) anim.enabled = true;
        if (Time.time > countTime && isOnGround)
        {
            countTime = Time.time + timePlayWalkSound;
            var sound = SoundManager.instance;
            if (sound != null) sound.PlaySoundUnlimit(sound.moveSound, sound.volumeSound);
        }
        // Out of reach of a ladder, walking releases a body that climbing had made kinematic. With
        // a ladder still in reach the body is left as it is.
        if (!canClimb) ActiveisKinematic();
    }

    public void CancelWalk()
    {
        // On slippery floor velocity and directX are left alone, so Update can go on moving him at
        // a falling speed.
        if (!canSlide)
        {
            SetVelocity(new Vector2(0f, Velocity.y));
            directX = 0f;
        }
        animState = 0;
        walking = false;
    }

    public void Jump()
    {
        if (playerDead || !enabled || !isOnGround) return;
        var sound = SoundManager.instance;
        if (sound != null) sound.PlaySound(sound.jumpSound, sound.volumeSound);
        SetVelocity(new Vector2(Velocity.x, jumpSpeed));
    }

    public void UpControl() => dirClimb = 1;

    public void DownControl() => dirClimb = -1;

    public void CancelClimb()
    {
        // The body stays kinematic after a climb, so zero velocity leaves him hanging on the
        // ladder; disabling the Animator freezes his pose.
        SetVelocity(Vector2.zero);
        if (anim != null) anim.enabled = false;
        dirClimb = 0;
    }

    public void ActiveisKinematic()
    {
        // Clears the kinematic flag that ClimbStep sets, so gravity and collisions act on the hero
        // again.
        if (rgbd != null) rgbd.isKinematic = false;
    }

    // ---- physics step: a girder overhead lets the hero pass up through it ----

    protected override void FixedUpdate()
    {
        if (topCheckTop == null || topCheckBottom == null) return;
        // The result is kept for ClimbStep too. The switch below covers the two whole layers, so
        // it has to be rewritten every step to make girders solid again once the hero is clear.
        canJumpIgnoreGround = Physics2D.Linecast(topCheckTop.position, topCheckBottom.position, groundLayer);
        if (playerLayer >= 0 && groundLayerNumber >= 0)
            Physics2D.IgnoreLayerCollision(playerLayer, groundLayerNumber, canJumpIgnoreGround);
    }

    // ---- every frame ----

    protected override void Update()
    {
        // 1. fell out of view below the camera
        var cam = Camera.main;
        // The height test keeps a hero who leaves the view above the camera's centre alive, and
        // playerDead stops the fall from killing him twice.
        if (rd != null && cam != null && !rd.isVisible && !playerDead && transform.position.y < cam.transform.position.y)
            PlayerDie(0f);

        // 2. slippery floor ramps the speed; everywhere else it is the walking speed
        if (canSlide && isOnGround)
        {
            // With the default values speed gains 0.02 a frame but loses 0.01, so going from 0 to
            // 1.2 takes about 60 frames and gliding to rest about 120. The clamps absorb any
            // overshoot.
            if (walking)
            {
                if (speed < maxSpeed) speed += 2f * stepChangeSpeed;
                if (speed > maxSpeed) speed = maxSpeed;
            }
            else
            {
                if (speed > staticSpeed) speed -= stepChangeSpeed;
                if (speed < staticSpeed) speed = staticSpeed;
            }
            SetVelocity(new Vector2(speed * directX, Velocity.y));
        }
        else
        {
            // Restored in the air as well, so a hero landing on slippery floor starts there at
            // full speed.
            speed = maxSpeed;
        }

        // 3-5. ladder, ground, climbing
        canClimb = CheckLadder(dirClimb);
        // Both probes come before ClimbStep, which needs this frame's canClimb; later steps need
        // both results.
        isOnGround = CheckGround();
        ClimbStep();

        // 6. animation state from the situation
        Vector2 v = Velocity;
        if (!isOnGround)
        {
            // In the air beside a ladder, exactly zero sideways speed means climbing or hanging,
            // since ClimbStep and CancelClimb write a true 0.
            if (!canClimb) animState = 2;
            else if (v.x == 0f) animState = 3;
            else animState = 1;
        }
        else if (Mathf.Abs(v.x) > 0.2f)
        {
            // Fast but not walking is a glide, shown with the idle pose.
            animState = walking ? 1 : 0;
        }
        else if (!canClimb || dirClimb == 0)
        {
            animState = 0;
        }

        // 7. off the ladder
        if (!canClimb)
        {
            // The ladder ended in mid-climb: stop him, or the climbing velocity would carry on
            // past its end.
            if (dirClimb != 0 && !isOnGround)
            {
                SetVelocity(Vector2.zero);
                if (anim != null) anim.enabled = false;
            }
            // A climb request lasts only until a frame finds no ladder, so Up pressed too early
            // has to be given again.
            dirClimb = 0;
            if (canClimFinish || isOnGround)
            {
                ActiveisKinematic();
                canClimFinish = false;
            }
        }

        // 8. hammer states
        if (isHammer)
        {
            // Only idle and walk have hammer versions; jumping or climbing switches the hammer's
            // collider off instead.
            if (animState == 0) animState = 5;
            else if (animState == 1) animState = 6;
            else HammerColliderOff();
        }
        else
        {
            HammerColliderOff();
        }

        // 9. state machine parameter, written only when it changes
        if (anim != null && anim.GetInteger("TarvoState") != animState) anim.SetInteger("TarvoState", animState);

        // 10. skeletal animation
        if (skeletonAnimation != null) UpdateChangeAnimSkel();
    }

    /// <summary>
    /// Whether a ladder lies within half the probe height in the climb direction (or around the feet for 0).
    /// Upwards the test starts a hair over the feet: a ladder that ends at the top of the girder it leads to
    /// then lets the hero go the moment its feet reach that top, and a hero standing there with Up held is
    /// not taken back onto the ladder's last rung (climb, drop, climb, drop).
    /// </summary>
    private bool CheckLadder(int direction)
    {
        Vector2 from = transform.position;
        if (direction > 0) from.y += LadderTopStep;
        // With scale 1 and the default spriteBound the probe ends 0.125 from the feet: Up tests
        // from 0.02 to 0.125 above, Down from 0 to 0.125 below, and 0 tests just the feet point.
        Vector2 to = new(from.x, transform.position.y + 0.5f * bottomPosition.y * direction);
        return Physics2D.Linecast(from, to, ladderMask);
    }

    /// <summary>Three short rays down from the feet: left edge, middle, right edge.</summary>
    private bool CheckGround()
    {
        Vector2 p = transform.position;
        // With scale 1 and the default spriteBound the side rays stand 0.1875 from the middle and
        // reach 0.125 down. One hit is enough, so a hero half over an edge is still on the ground.
        float half = 0.5f * scalePlayer * spriteBound.x;
        float length = 0.5f * bottomPosition.y;
        groundLeft = Physics2D.Raycast(new Vector2(p.x - half, p.y), Down, length, groundLayer);
        groundMid = Physics2D.Raycast(p, Down, length, groundLayer);
        groundRight = Physics2D.Raycast(new Vector2(p.x + half, p.y), Down, length, groundLayer);
        return groundLeft || groundMid || groundRight;
    }

    private void ClimbStep()
    {
        if (playerDead || !canClimb || dirClimb == 0) return;
        if (canJumpIgnoreGround) canClimFinish = true;
        // A kinematic body ignores gravity and is not stopped by the girder the ladder passes
        // through; the velocity set below is then all that moves him.
        if (rgbd != null) rgbd.isKinematic = true;
        animState = 3;
        if (anim != null) anim.enabled = true;
        SetVelocity(new Vector2(0f, maxSpeed * dirClimb * 0.5f));
        if (Time.time > countTime)
        {
            countTime = Time.time + timePlayWalkSound;
            var sound = SoundManager.instance;
            if (sound != null) sound.PlaySoundUnlimit(sound.climbSound, sound.volumeSound);
        }
        if (canSlide) speed = staticSpeed;
    }

    private void HammerColliderOff()
    {
        if (colliderHammer != null && colliderHammer.activeSelf) colliderHammer.SetActive(false);
        activeHammer = false;
    }

    // ---- skeletal animation ----

    private void UpdateChangeAnimSkel()
    {
        if (playerDead) animState = 4;
        switch (animState)
        {
            case 0: SwicthAnimation(idleAnimationName, true, 1f); break;
            case 1: SwicthAnimation(walkAnimationName, true, 2f); break;
            case 2: SwicthAnimation(jumpAnimationName, false, 10f); break;
            case 3:
                SwicthAnimation(climbAnimationName, true, 0.6f);
                // Hanging still freezes the climb pose; being set each frame, it runs again as
                // soon as dirClimb changes.
                skeletonAnimation.timeScale = dirClimb != 0 ? 0.6f : 0f;
                break;
            case 4: SwicthAnimation(dieAnimationName, false, 0.2f); break;
            case 5: SwicthAnimation(hammerIdleAnimationName, true, 2f); ActiveHammerCollier(); break;
            case 6: SwicthAnimation(hammerRunAnimationName, true, 2f); ActiveHammerCollier(); break;
        }
    }

    public void SwicthAnimation(string anim, bool loop, float speed)
    {
        SkeletonSwitch.Play(skeletonAnimation, skeleton, skelAnimationState, ref current, anim, loop, speed);
    }

    // ---- conveyor belts ----

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        FinishContact(collision);
        TouchBelt(collision);
    }

    /// <summary>
    /// Needed where two belts meet: the second is refused while the first still carries him, then
    /// picked up here after the first one's exit has zeroed speedMove.
    /// </summary>
    protected override void OnCollisionStay2D(Collision2D collision) => TouchBelt(collision);

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.gameObject != null && collision.gameObject.CompareTag("Ball")) speedMove = 0f;
    }

    private void TouchBelt(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other == null || !other.CompareTag("Ball") || speedMove != 0f) return;
        var surface = other.GetComponent<ColliderBangtruyen>();
        if (surface == null) return;
        colliderBangTruyen = surface;
        speedMove = surface.speedMove;
        directMove = surface.directMove;
        StartCoroutine(Carry());
    }

    private IEnumerator Carry()
    {
        // Ends when the belt is left or the hero is off the ground. At the default 0.015 per 0.02
        // s he is carried about 0.75 units a second.
        while (speedMove > 0f && isOnGround)
        {
            // Read again each step so that a belt reversing under the hero turns him too; the
            // speed stays as it was on contact.
            if (colliderBangTruyen != null) directMove = colliderBangTruyen.directMove;
            transform.position += new Vector3(speedMove * directMove, 0f, 0f);
            yield return wait;
        }
    }

    // ---- body helpers ----

    private Vector2 Velocity => rgbd != null ? rgbd.velocity : Vector2.zero;

    private void SetVelocity(Vector2 v)
    {
        if (rgbd != null) rgbd.velocity = v;
    }
}
