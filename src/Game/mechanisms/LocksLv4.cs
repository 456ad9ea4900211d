using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The parent of a level's locks. When the hero has taken the last one, the ape falls: it stops, turns upside down,
/// drops to <see cref="posStopDrop"/> and fades out; then the princess's line is lowered to
/// <see cref="posStopDropPrinces"/>, and the finale pays its points. The hero still has to reach the princess.
/// </summary>
public class LocksLv4 : Behaviour
{
    public int Score = 7000;
    private bool haveScore;
    public Transform[] locks;
    public int locksCheck;
    public GameObject whenNotCompleted;
    public GameObject whenCompleted;
    public GameObject grombal;
    public Transform posStopDrop;
    public Vector3 speedFall = new(0f, 0.01f, 0f);
    public Transform posStopDropPrinces;
    public GameObject linePrinces;

    private readonly WaitForSeconds oneSecond = new(1f), threeSeconds = new(3f);

    protected override void Start() => CollectLocks();

    // also on a touch in the scene's first physics step, which can come before Start
    private void CollectLocks()
    {
        if (locks != null && locks.Length > 0) return;
        locks = new Transform[transform.childCount];
        for (int i = 0; i < locks.Length; i++) locks[i] = transform.GetChild(i);
    }

    /// <summary>Counts one lock taken; the last one starts the ape's fall.</summary>
    public void CheckCompleted()
    {
        CollectLocks();
        locksCheck++;
        if (locksCheck == locks.Length) StartCoroutine(EffectGrombalDie());
    }

    private IEnumerator EffectGrombalDie()
    {
        if (whenNotCompleted != null) whenNotCompleted.SetActive(false);
        if (whenCompleted != null) whenCompleted.SetActive(true);
        var body = grombal.GetComponent<Rigidbody2D>();
        if (body != null) body.isKinematic = true;
        yield return oneSecond;

        var ape = grombal.GetComponent<Grombal>();
        var anim = grombal.GetComponent<Animator>();
        if (anim != null) anim.enabled = false;
        if (ape != null) ape.StopAnimSkel();
        grombal.transform.eulerAngles = new Vector3(0f, 0f, 180f);
        if (ape != null) ape.SwicthAnimation(ape.dieAnimationName, true, 1f);
        yield return oneSecond;

        if (anim != null)
        {
            anim.enabled = true;
            anim.SetInteger("Finish", 5);
        }
        if (ape != null) ape.SwicthAnimation(ape.fallDownAnimationName, true, 1f);
        GoalSound.ApeDrop();
        var apeT = grombal.transform;
        while (apeT.position.y > posStopDrop.position.y)
        {
            apeT.position -= speedFall;
            yield return null;
        }

        if (ape != null)
        {
            ape.AlphaDie();
            ape.SwicthAnimation(ape.dieAnimationName, true, 1f);
        }
        yield return threeSeconds;

        var line = linePrinces.transform;
        while (line.position.y > posStopDropPrinces.position.y)
        {
            line.position -= speedFall;
            yield return null;
        }

        if (!haveScore)
        {
            haveScore = true;
            var gm = GameManager.instance;
            if (gm != null) gm.UpdateScore(Score, transform.position);
        }
    }
}
