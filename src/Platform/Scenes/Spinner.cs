namespace GirderHero.Platform;

/// <summary>
/// Turns its object about z at a steady rate in game time; with a pivot, the object also circles the pivot
/// (sample and test scenes).
/// </summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;
    /// <summary>When set, the object revolves about this transform's position.</summary>
    public Transform? pivot;

    protected override void Update()
    {
        float angle = degreesPerSecond * Time.deltaTime;
        if (pivot != null)
        {
            Vector3 c = pivot.position, p = transform.position;
            float r = angle * Mathf.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
            float dx = p.x - c.x, dy = p.y - c.y;
            transform.position = new Vector3(c.x + dx * cos - dy * sin, c.y + dx * sin + dy * cos, p.z);
        }
        transform.Rotate(0, 0, angle);
    }
}
