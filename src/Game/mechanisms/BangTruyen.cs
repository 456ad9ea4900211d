/*
 * Builds a belt's ring of balls from the size of its box and keeps them and the rideable surface
 * in one direction. Awake measures the box, derives the ball counts and places the two end points;
 * Start depends on all of these as it lays balls clockwise along top, right cap, bottom and left
 * cap, then sets them going together. ChangeDirectMove later flips the shared direction.
 */
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A conveyor belt's looks: balls laid on the outline of a stadium (two straight runs and two half-circle caps)
/// around the belt's box, each circulating on its own. The solid surface riders stand on is a separate
/// <see cref="ColliderBangtruyen"/>; this keeps its speed and direction in step with the balls.
/// </summary>
public class BangTruyen : Behaviour
{
    public GameObject ball;
    public Transform leftPoint;
    public Transform rightPoint;
    public float ballRadius = 0.04f;
    private Vector2 bound;
    public int topBallNumber, bottomBallNumber;
    public int leftBallNumber, rightBallNumber;
    private Transform topGroup, rightGroup, bottomGroup, leftGroup;
    public List<MoveRoundShape> balls = new();
    public int moveDirect = 1;
    public float SpeedRotation = 9.9f;
    public float speedMove = 0.015f;
    public ColliderBangtruyen colliderBangTruyen;

    protected override void Awake()
    {
        var box = GetComponent<BoxCollider2D>();
        var size = box.bounds.size;
        float w = size.x, h = size.y;
        bound = new Vector2(w, h);

        // Balls stand one diameter apart. For w = 1 and radius 0.04 this is (int)13.5 + 1 = 14,
        // enough for the last ball to overshoot the end, where Start pulls it back.
        topBallNumber = bottomBallNumber = (int)((w + 2f * ballRadius) / (2f * ballRadius)) + 1;
        leftBallNumber = rightBallNumber = (int)((h + 2f * ballRadius) / (2f * ballRadius));

        Vector3 p = transform.position;
        // The end points lie half the box's width to either side and serve as the pivots of the
        // two caps.
        leftPoint.position = new Vector3(p.x - 0.5f * w, p.y, 0f);
        rightPoint.position = new Vector3(p.x + 0.5f * w, p.y, 0f);

        topGroup = transform.Find("Top");
        bottomGroup = transform.Find("Bottom");
        leftGroup = transform.Find("Left");
        rightGroup = transform.Find("Right");

        // Speed is handed over just this once; direction is handed over again at each reversal.
        if (colliderBangTruyen != null)
        {
            colliderBangTruyen.speedMove = speedMove;
            colliderBangTruyen.directMove = moveDirect;
        }
        // Only the box's size was wanted. It has to be read before this, as a disabled collider no
        // longer gives usable bounds.
        box.enabled = false;
    }

    protected override void Start()
    {
        float r = ballRadius, h = bound.y;
        Vector3 L = leftPoint.position, R = rightPoint.position;

        for (int k = 0; k < topBallNumber; k++)
        {
            var b = AddBall(new Vector3(L.x + 2f * k * r, L.y + h / 2f + r, 0f), topGroup);
            var bp = b.transform.position;
            // With w = 1 the 14th ball would land at 1.04, so it is moved back to 1; the last gap
            // is therefore narrower than the others.
            if (bp.x > R.x) { b.transform.position = new Vector3(R.x, bp.y, 0f); break; }
        }
        for (int k = 1; k <= rightBallNumber; k++)
        {
            var b = AddBall(new Vector3(R.x, R.y + h / 2f + r, 0f), rightGroup);
            // Dividing by the count plus one leaves out 0 and 180 degrees, where the straight runs
            // already have balls. Three balls stand at 45, 90 and 135 degrees, clockwise because
            // of the minus sign.
            TurnAbout(b.transform, R, -k * (180f / (rightBallNumber + 1)));
        }
        for (int k = 0; k < bottomBallNumber; k++)
        {
            var b = AddBall(new Vector3(R.x - 2f * k * r, R.y - h / 2f - r, 0f), bottomGroup);
            var bp = b.transform.position;
            if (bp.x < L.x) { b.transform.position = new Vector3(L.x, bp.y, 0f); break; }
        }
        for (int k = 1; k <= leftBallNumber; k++)
        {
            var b = AddBall(new Vector3(L.x, L.y - h / 2f - r, 0f), leftGroup);
            TurnAbout(b.transform, L, -k * (180f / (leftBallNumber + 1)));
        }

        // Balls are created disabled and start here together, so none moves off while the rest are
        // still being laid.
        for (int i = 0; i < balls.Count; i++) balls[i].enabled = true;
    }

    /// <summary>Reverses the belt: its surface and every ball follow at their next step.</summary>
    public void ChangeDirectMove()
    {
        moveDirect = -moveDirect;
        if (colliderBangTruyen != null) colliderBangTruyen.directMove = moveDirect;
        for (int i = 0; i < balls.Count; i++) balls[i].directMove = moveDirect;
    }

    private MoveRoundShape AddBall(Vector3 position, Transform group)
    {
        var go = Instantiate(ball, position, Quaternion.identity);
        var shape = go.GetComponent<MoveRoundShape>();
        // The prefab must carry a MoveRoundShape. Direction and speed are copied into it, so a
        // later change of direction has to be written to every ball.
        shape.directMove = moveDirect;
        shape.leftPoint = leftPoint;
        shape.rightPoint = rightPoint;
        shape.speedMove = speedMove;
        shape.SpeedRotation = SpeedRotation;
        shape.enabled = false;
        go.transform.SetParent(group, true);
        go.transform.localScale = new Vector3(1f, 1f, 1f);
        balls.Add(shape);
        return shape;
    }

    /// <summary>Turns a transform about a point by an angle (degrees, counter-clockwise positive), position and rotation.</summary>
    internal static void TurnAbout(Transform t, Vector3 pivot, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        Vector3 p = t.position;
        float dx = p.x - pivot.x, dy = p.y - pivot.y;
        // Plain rotation of the offset from the pivot, z untouched. A ball straight above the
        // pivot turned by -90 degrees (c = 0, s = -1) ends straight to its right.
        t.position = new Vector3(pivot.x + c * dx - s * dy, pivot.y + s * dx + c * dy, p.z);
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.x, e.y, e.z + degrees);
    }
}
