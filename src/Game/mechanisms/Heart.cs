using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A heart pickup: points, and the exit gate it reveals, when there is one.</summary>
public class Heart : Behaviour
{
    public GameObject gate;
    public int Score = 2000;

    private bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // both of the hero's colliders can enter in one step: the heart counts once
        if (!other.CompareTag("Player") || taken) return;
        taken = true;
        GoalSound.HitItem();
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateScore(Score, transform.position);
        if (gate != null) gate.SetActive(true);
        Destroy(gameObject);
    }
}
