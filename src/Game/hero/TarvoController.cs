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
    // Engine parts found in Start. Typed loosely until the drawing, animation and physics parts land.
    private Component skeletonAnimation;
    public object skelAnimationState, skeleton;
    public object current;
    public string idleAnimationName, walkAnimationName, dieAnimationName, jumpAnimationName,
        hammerIdleAnimationName, hammerRunAnimationName, climbAnimationName;
    private Component anim;
    private Component rgbd;
    public float maxSpeed = 1.2f;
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
    private float scalePlayer;
    private int animState;
    public bool playerDead;
    private Vector3 startPoint;
    private Component rd;
    public Transform topCheckTop, topCheckBottom;
    public bool canJumpIgnoreGround;
    public bool isHammer;
    public float maxTimeHammer = 10f;
    private bool canClimFinish;
    private bool walking;
    private float directX;
    private Component mrd;
    private bool activeHammer = true;
    public GameObject colliderHammer;
    private bool invisible;
    public float timeInvisible = 5f;
    public GameObject invisibleEffect;
    private bool groundLeft, groundMid, groundRight;
    private float timePlayWalkSound = 0.2f;
    private float countTime;
    private float speedMove;
    private int directMove = 1;
    private readonly WaitForSeconds wait = new(0.02f);
    private ColliderBangtruyen colliderBangTruyen;

    protected override void Start()
    {
        startPoint = transform.position;
        scalePlayer = Mathf.Abs(transform.localScale.x);
        bottomPosition = new Vector3(0f, scalePlayer * spriteBound.y * 0.5f, 0f);
    }

    public void Walk(bool goLeft)
    {
        if (playerDead) return;
        walking = true;
        transform.localScale = new Vector3(goLeft ? -scalePlayer : scalePlayer, scalePlayer, 0f);
        directX = goLeft ? -1f : 1f;
    }

    public void CancelWalk()
    {
        if (!canSlide) directX = 0f;
        animState = 0;
        walking = false;
    }

    public void Jump()
    {
        if (playerDead || !isOnGround) return;
    }

    public void UpControl() => dirClimb = 1;

    public void DownControl() => dirClimb = -1;

    public void CancelClimb() => dirClimb = 0;

    public void ActiveisKinematic() { }

    public void SwicthAnimation(string anim, bool loop, float speed) { }
}
