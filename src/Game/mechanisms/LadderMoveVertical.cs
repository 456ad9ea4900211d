using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A shuttling ladder: waits 5 s, rises a fixed step a frame until it reaches its upper turning height, waits,
/// sinks to its lower one, and so on for ever. Authored switched off, it starts when a key switches it on.
/// </summary>
public class LadderMoveVertical : Behaviour
{
    public Transform maxPos, minPos;
    private readonly WaitForSeconds wait = new(5f);
    public float speedMove = 0.01f;
    private Vector2 pos;

    protected override void Start()
    {
        pos = transform.position;
        StartCoroutine(Shuttle());
    }

    private IEnumerator Shuttle()
    {
        while (true)
        {
            yield return wait;
            while (transform.position.y < maxPos.position.y)
            {
                pos.y += speedMove;
                transform.position = new Vector3(pos.x, pos.y, 0f);
                yield return null;
            }
            yield return wait;
            while (transform.position.y > minPos.position.y)
            {
                pos.y -= speedMove;
                transform.position = new Vector3(pos.x, pos.y, 0f);
                yield return null;
            }
        }
    }
}
