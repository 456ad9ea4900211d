using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The captive princess. Her help sign blinks; when the hero reaches her she turns to him and plays her heart
/// animation, then the level ends one real second later (the music stops, the win sound plays), or, marked
/// <see cref="canEffectMoveGB"/>, she starts the gate finale. The level is won from that first touch.
/// </summary>
public class Princes : Behaviour
{
    private SkeletonAnimation skeletonAnimation;
    public AnimationState skelAnimationState;
    public Skeleton skeleton;
    public Animation current;
    public bool canEffectMoveGB;
    public string heartAnimationName;
    public GameObject help;

    private bool reached;
    private readonly WaitForSeconds blink = new(0.833f);
    private readonly WaitForSecondsRealtime beforeLevelEnd = new(1f);

    protected override void Start()
    {
        skeletonAnimation = GetComponent<SkeletonAnimation>();
        if (skeletonAnimation != null)
        {
            skelAnimationState = skeletonAnimation.AnimationState;
            skeleton = skeletonAnimation.Skeleton;
        }
        StartCoroutine(BlinkHelp());
    }

    private IEnumerator BlinkHelp()
    {
        while (true)
        {
            if (help != null) help.SetActive(true);
            yield return blink;
            if (help != null) help.SetActive(false);
            yield return blink;
        }
    }

    /// <summary>Plays an animation on track 0, unless it is the one already playing there.</summary>
    public void SwicthAnimation(string anim, bool loop, float speed)
    {
        SkeletonSwitch.Play(skeletonAnimation, skeleton, skelAnimationState, ref current, anim, loop, speed);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        // the hero's second collider, a later touch, or another goal already reached
        var gm = GameManager.instance;
        if (reached || (gm != null && gm.levelWon)) return;
        reached = true;
        if (gm != null) gm.GoalReached();

        var s = transform.localScale;
        float x = Mathf.Abs(s.x);
        transform.localScale = new Vector3(other.transform.position.x < transform.position.x ? -x : x, s.y, s.z);
        SwicthAnimation(heartAnimationName, true, 1f);
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);

        if (canEffectMoveGB)
        {
            var finale = FindObjectOfType<Level2OpenGate>();
            if (finale != null) finale.OpenGate();
            return;
        }
        StartCoroutine(EndLevel());
        GoalSound.StopMusic();
        GoalSound.Win();
    }

    private IEnumerator EndLevel()
    {
        yield return beforeLevelEnd;
        var gm = GameManager.instance;
        if (gm != null) gm.LevelCompleted();
    }
}
