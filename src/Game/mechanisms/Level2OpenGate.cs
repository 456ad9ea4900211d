using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The gate finale: the locked gate slides open while the ape stops and dances; then the ape climbs up to the
/// princess, takes her and climbs off the top, and the level ends. Started by the hero entering this object's
/// trigger, or by the princess.
/// </summary>
public class Level2OpenGate : Behaviour
{
    public int Score = 7000;
    private bool haveScore;
    public GameObject gate;
    public float stepMove = 0.01f;
    public float posGateWhenOpenY;
    public Transform posGrombalStartClimb;
    public Transform posGrombalTakePrinces;
    public Transform posGrombalEndLevel;
    public GameObject grombal;
    public GameObject princes;

    private bool opened;
    private System.Action<float> setApeY;

    protected override void Start()
    {
        stepMove = 0.58f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player")) return;
        var gm = GameManager.instance;
        if (gm != null && gm.levelComplete) return;
        OpenGate();
        if (gm != null) gm.levelComplete = true;
    }

    /// <summary>Starts the finale; it runs once however often it is asked for.</summary>
    public void OpenGate()
    {
        if (opened) return;
        opened = true;
        var gm = GameManager.instance;
        if (gm != null) gm.GoalReached();

        GoalSound.StopMusic();
        GoalSound.Win();

        if (gate != null)
        {
            var lockSign = gate.transform.Find("lock");
            if (lockSign != null) lockSign.gameObject.SetActive(false);
            var t = gate.transform;
            Tween.Value(gate, t.localPosition.y, posGateWhenOpenY, 1f)
                .OnUpdate(y => { var p = t.localPosition; t.localPosition = new Vector3(p.x, y, p.z); })
                .OnComplete(ChangeAnimToClimb);
        }
        else Invoke("ChangeAnimToClimb", 1f);

        var body = grombal.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.isKinematic = true;
            body.velocity = Vector2.zero;
        }
        var ape = grombal.GetComponent<Grombal>();
        if (ape != null)
        {
            ape.StopAnimSkel();
            ape.speedMove = 0f;
        }
        var mrd = grombal.GetComponent<MeshRenderer>();
        if (mrd != null) mrd.enabled = true;
        var attack = grombal.transform.Find("GBAttack");
        if (attack != null) attack.gameObject.SetActive(false);
        if (ape != null) ape.SwicthAnimation(ape.danceAnimationName, true, 1f);
    }

    /// <summary>The ape at the foot of its climb, climbing up to the princess.</summary>
    private void ChangeAnimToClimb()
    {
        if (!haveScore)
        {
            haveScore = true;
            var gm = GameManager.instance;
            if (gm != null) gm.UpdateScore(Score, transform.position);
        }
        grombal.transform.position = posGrombalStartClimb.position;
        var ape = grombal.GetComponent<Grombal>();
        if (ape != null) ape.SwicthAnimation(ape.climbAnimationName, true, 1f);
        Climb(posGrombalStartClimb.position.y, posGrombalTakePrinces.position.y).OnComplete(ChangeAnimClimbWithPrince);
    }

    /// <summary>The ape takes the princess and climbs off the top; then the level ends.</summary>
    private void ChangeAnimClimbWithPrince()
    {
        var ape = grombal.GetComponent<Grombal>();
        if (ape != null) ape.SwicthAnimation(ape.climPrincessAnimationName, true, 1f);
        princes.SetActive(false);
        Climb(posGrombalTakePrinces.position.y, posGrombalEndLevel.position.y).OnComplete(LevelComplete);
    }

    private void LevelComplete()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.LevelCompleted();
    }

    /// <summary>The ape's world y from one height to another at <see cref="stepMove"/> units a second.</summary>
    private Tween Climb(float fromY, float toY)
    {
        setApeY ??= SetApeY;
        return Tween.Value(grombal, fromY, toY, Mathf.Abs(toY - fromY) / stepMove).OnUpdate(setApeY);
    }

    private void SetApeY(float y)
    {
        var p = grombal.transform.position;
        grombal.transform.position = new Vector3(p.x, y, p.z);
    }
}
