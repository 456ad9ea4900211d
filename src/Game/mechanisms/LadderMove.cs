using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// An endless ladder: a column of equal segments moving up (or down) a fixed step every frame. A segment that
/// passes the far limit goes back one spacing beyond the segment at the near end; segments outside the window
/// between the two limits are hidden and lose their collider, so nobody climbs them.
/// </summary>
public class LadderMove : Behaviour
{
    /// <summary>The segments from the top (0) downward; at least two, each with a renderer and a collider.</summary>
    public GameObject[] ladderElements;
    public float stepMove = 0.01f;
    public bool moveUp;
    private Vector3 tempMove;
    private Vector3 tempPos;
    public Transform topLimit, bottomLimit;
    private GameObject objectCheck;
    public Vector3 distance;

    private Renderer[] renderers;
    private Collider2D[] colliders;

    protected override void Start()
    {
        tempMove = new Vector3(0f, stepMove, 0f);
        objectCheck = moveUp ? ladderElements[^1] : ladderElements[0];
        distance = new Vector3(0f, ladderElements[0].transform.position.y - ladderElements[1].transform.position.y, 0f);
        renderers = new Renderer[ladderElements.Length];
        colliders = new Collider2D[ladderElements.Length];
        for (int i = 0; i < ladderElements.Length; i++)
        {
            renderers[i] = ladderElements[i].GetComponent<Renderer>();
            colliders[i] = ladderElements[i].GetComponent<Collider2D>();
        }
    }

    protected override void Update()
    {
        // one spacing beyond the near-end segment, taken before anything moves this frame
        tempPos = moveUp ? objectCheck.transform.position - distance : objectCheck.transform.position + distance;
        float top = topLimit.position.y, bottom = bottomLimit.position.y;
        for (int i = 0; i < ladderElements.Length; i++)
        {
            var t = ladderElements[i].transform;
            bool shown;
            if (moveUp)
            {
                t.position += tempMove;
                if (t.position.y >= top) Recycle(i);
                shown = t.position.y > bottom;
            }
            else
            {
                t.position -= tempMove;
                if (t.position.y <= bottom) Recycle(i);
                shown = t.position.y < top;
            }
            Show(i, shown);
        }
    }

    private void Recycle(int i)
    {
        ladderElements[i].transform.position = tempPos;
        objectCheck = ladderElements[i];
    }

    private void Show(int i, bool on)
    {
        if (renderers[i] != null && renderers[i].enabled != on) renderers[i].enabled = on;
        if (colliders[i] != null && colliders[i].enabled != on) colliders[i].enabled = on;
    }
}
