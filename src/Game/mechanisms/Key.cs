using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A key: the hero takes it, its marker shows, its shuttling ladders start, and it is gone.</summary>
public class Key : Behaviour
{
    /// <summary>Marker shown once the key is taken; may be absent.</summary>
    public GameObject keyReceived;
    public LadderMoveVertical[] ladderMoveVerticals = System.Array.Empty<LadderMoveVertical>();
    // a second collider of the hero entering in the same step finds the key already taken
    private bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || !other.CompareTag("Player")) return;
        taken = true;
        if (keyReceived != null) keyReceived.SetActive(true);
        foreach (var ladder in ladderMoveVerticals)
            if (ladder != null) ladder.enabled = true;
        var sound = SoundManager.instance;
        if (sound != null) sound.PlaySound(sound.hitItemSound, sound.volumeSound);
        Destroy(gameObject);
    }
}
