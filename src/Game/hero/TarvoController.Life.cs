using GirderHero.Platform;

namespace GirderHero.Game;

// Death, respawn, invisibility, the hammer and the bounce.
public partial class TarvoController
{
    // tween callbacks made once, so a death allocates no closures
    private System.Action<float> tipOver, setScale;
    private System.Action startAgain;

    private void SetTipOver(float v) => transform.eulerAngles = new Vector3(0f, 0f, v);
    private void SetUniformScale(float v) => transform.localScale = new Vector3(v, v, 0f);

    /// <summary>
    /// Starts the death of the hero. A positive delay plays the whole sequence (tip over, shrink, back at the start
    /// after 1 s); zero or less puts the hero back at the start point at once. Ignored while dying, while invisible
    /// after a respawn, and once a goal is reached or the level is complete.
    /// </summary>
    public void PlayerDie(float timeDelay)
    {
        var gm = GameManager.instance;
        if (playerDead || invisible || (gm != null && (gm.levelComplete || gm.levelWon))) return;

        playerDead = true;
        if (rgbd != null) rgbd.isKinematic = true;

        var snd = SoundManager.instance;
        if (snd != null)
        {
            snd.StopAllMusic();
            snd.PlaySound(snd.dieSound, snd.volumeSound);
        }

        speed = 0f;
        if (rgbd != null) rgbd.velocity = Vector2.zero;
        walking = false;
        isHammer = false;
        CancelInvoke("DisableHammer");

        if (anim != null)
        {
            anim.enabled = true;
            anim.SetTrigger("Death");
        }
        if (skeletonAnimation != null) animState = 4;

        tipOver ??= SetTipOver;
        setScale ??= SetUniformScale;
        startAgain ??= StartAgain;
        if (timeDelay > 0f)
        {
            Tween.Value(gameObject, 0f, 30f, 0.5f).OnUpdate(tipOver);
            Tween.Value(gameObject, scalePlayer, 0f, 0.5f).SetDelay(0.6f).OnUpdate(setScale);
            Invoke("EffectDie", 1f);
        }
        else
        {
            transform.position = startPoint;
            transform.localScale = Vector3.zero;
            Tween.Value(gameObject, 0f, scalePlayer, 0.5f).OnUpdate(setScale).OnComplete(startAgain);
        }
    }

    /// <summary>Brings the hero back at the start point, growing from nothing, then <see cref="StartAgain"/>.</summary>
    public void EffectDie()
    {
        setScale ??= SetUniformScale;
        startAgain ??= StartAgain;
        transform.eulerAngles = Vector3.zero;
        transform.position = startPoint;
        transform.localScale = Vector3.zero;
        Tween.Value(gameObject, 0f, scalePlayer, 0.5f).OnUpdate(setScale).OnComplete(startAgain);
    }

    /// <summary>Counts the lost life, then respawns the hero or, with no lives left, hands over to the level controller.</summary>
    public void StartAgain()
    {
        var gm = GameManager.instance;
        if (gm != null)
        {
            gm.UpdateLife();
            if (gm.Life <= 0 && StaticStrings.MODEPLAY != 2)
            {
                if (StaticStrings.MODEPLAY == 0)
                {
                    var s = SoundManager.instance;
                    if (s != null)
                    {
                        s.StopAllMusic();
                        s.PlaySound(s.gameOverSound, s.volumeSound);
                    }
                    // the continue offer or the rating request; the hero stays dead until a continue calls EffectDie
                    if (PlayerPrefs.GetInt(StaticStrings.RATED, 0) != 0) gm.AskVideo();
                    else gm.ShowRate();
                }
                return;
            }
        }

        invisible = true;
        if (invisibleEffect != null) invisibleEffect.SetActive(true);
        Invoke("DisableInvisble", timeInvisible);

        if (anim != null)
        {
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null)
            {
                sr.sortingOrder = 0;
                sr.sortingLayerName = "Player";
            }
            anim.Rebind();
            anim.SetInteger("TarvoState", 0);
        }
        if (mrd != null)
        {
            mrd.sortingOrder = 0;
            mrd.sortingLayerName = "Player";
        }

        animState = 0;
        transform.position = startPoint;
        if (rgbd != null) rgbd.isKinematic = false;
        var snd = SoundManager.instance;
        if (snd != null) snd.PlayClip(snd.themeMusicPlay);

        speed = canSlide ? 0f : maxSpeed;
        directX = 0f;
        if (rgbd != null) rgbd.velocity = Vector2.zero;
        playerDead = false;
    }

    private void DisableInvisble()
    {
        invisible = false;
        if (invisibleEffect != null) invisibleEffect.SetActive(false);
    }

    /// <summary>A solid contact with an object tagged "Finish" kills even an invisible hero, and at once.</summary>
    private void FinishContact(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other == null || !other.CompareTag("Finish")) return;
        invisible = false;
        CancelInvoke("DisableInvisble");
        if (invisibleEffect != null) invisibleEffect.SetActive(false);
        PlayerDie(0f);
    }

    /// <summary>Gives the hero the hammer for <see cref="maxTimeHammer"/> seconds.</summary>
    public void OnHammer()
    {
        isHammer = true;
        Invoke("DisableHammer", maxTimeHammer);
    }

    private void DisableHammer()
    {
        isHammer = false;
        animState = 0;
    }

    /// <summary>The bounce after stomping an enemy: three quarters of a jump, on the ground or not.</summary>
    public void PlayerBound()
    {
        if (rgbd != null) rgbd.velocity = new Vector2(rgbd.velocity.x, 0.75f * jumpSpeed);
    }

    /// <summary>Shows the hammer collider if it is hidden, hides it if shown.</summary>
    public void ActiveHammerCollier()
    {
        if (colliderHammer != null) colliderHammer.SetActive(!activeHammer);
        activeHammer = !activeHammer;
    }
}
