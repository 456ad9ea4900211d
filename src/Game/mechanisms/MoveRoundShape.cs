/*
 * Start launches a coroutine that calls Step until speedMove is no longer positive. Step remembers
 * no phase: it picks a straight run or an end turn afresh from where the ball lies relative to the
 * two points.
 */
using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>One ball of a conveyor belt, going round the belt's outline a fixed distance every 0.02 s.</summary>
public class MoveRoundShape : Behaviour
{
    public float speedMove = 0.015f;
    public Transform leftPoint, rightPoint;
    private Transform trans;
    public float SpeedRotation = 9.9f;
    public int directMove = 1;
    private readonly WaitForSeconds wait = new(0.02f);

    protected override void Start()
    {
        trans = transform;
        StartCoroutine(Move());
    }

    private IEnumerator Move()
    {
        // Zero or less ends the coroutine for good; raising speedMove afterwards does not restart
        // it.
        while (speedMove > 0f)
        {
            Step();
            yield return wait;
        }
    }

    private void Step()
    {
        Vector3 p = trans.position;
        Vector3 L = leftPoint.position, R = rightPoint.position;
        int d = directMove;
        // Upper run: with directMove 1, a ball 0.01 short of R.x lands 0.005 past it, so the next
        // step turns it.
        if (L.x <= p.x && p.x <= R.x && p.y > L.y)
        {
            trans.eulerAngles = Vector3.zero;
            trans.position = new Vector3(p.x + d * speedMove, p.y, p.z);
        }
        else if (p.x > R.x)
        {
            BangTruyen.TurnAbout(trans, R, -d * SpeedRotation);
            trans.eulerAngles = Vector3.zero;
        }
        else if (L.x <= p.x && p.x <= R.x && p.y < L.y)
        {
            trans.eulerAngles = Vector3.zero;
            // The opposite sign to the upper run keeps the ball circulating one way.
            trans.position = new Vector3(p.x - d * speedMove, p.y, p.z);
        }
        else if (p.x < L.x)
        {
            BangTruyen.TurnAbout(trans, L, -d * SpeedRotation);
            trans.eulerAngles = Vector3.zero;
        }
    }
}
