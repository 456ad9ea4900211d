using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The exit gate: the hero walking in loses control, is drawn behind the gate frozen in its pose and sinks by its
/// height plus 0.05 at 0.01 a frame; then the win sound plays, the music stops and the level ends.
/// </summary>
public class GatePassLevel : Behaviour
{
    private float EndPoint;
    public int Score = 5000;
    private bool haveScore;

    private bool passed;
    private readonly WaitForEndOfFrame endOfFrame = new();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var hero = other.GetComponentInParent<TarvoController>();
        var gm = GameManager.instance;
        // the hero's other collider, or a level already won at another goal
        if (hero == null || passed || (gm != null && gm.levelWon)) return;
        passed = true;
        if (gm != null) gm.GoalReached();

        other.enabled = false;
        var ht = hero.transform;
        EndPoint = ht.position.y - hero.spriteBound.y * Mathf.Abs(ht.localScale.x) - 0.05f;
        hero.enabled = false;

        var sr = hero.GetComponent<SpriteRenderer>();
        if (sr != null)
        {
            sr.sortingLayerName = "Background";
            sr.sortingOrder = -1;
            var anim = hero.GetComponent<Animator>();
            if (anim != null) anim.enabled = false;
        }
        var mrd = hero.GetComponent<MeshRenderer>();
        if (mrd != null)
        {
            mrd.sortingLayerName = "Background";
            mrd.sortingOrder = -1;
            var skel = hero.GetComponent<SkeletonAnimation>();
            if (skel != null) skel.enabled = false;
        }

        if (!haveScore)
        {
            haveScore = true;
            if (gm != null) gm.UpdateScore(Score, transform.position);
        }

        var p = ht.position;
        ht.position = new Vector3(transform.position.x, p.y, p.z);
        var body = hero.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.isKinematic = true;
            body.velocity = Vector2.zero;
        }
        StartCoroutine(Sink(ht));
    }

    private IEnumerator Sink(Transform hero)
    {
        while (hero.position.y > EndPoint)
        {
            var p = hero.position;
            hero.position = new Vector3(p.x, p.y - 0.01f, p.z);
            yield return endOfFrame;
        }
        GoalSound.Win();
        GoalSound.StopMusic();
        var gm = GameManager.instance;
        if (gm != null) gm.LevelCompleted();
    }
}
