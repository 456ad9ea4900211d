using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A button's sparks: images made once on the first click, on the button's top canvas above everything else
/// there (so a dialog the click opens does not hide them), flying out from the button's centre on real time,
/// slowing, shrinking and fading over the burst's time; hidden when done.
/// </summary>
internal sealed class ClickBurst
{
    // its own draws, so a burst never shifts the game's random sequence: one source per engine, each seeded alike
    private static readonly EngineLocal<Random> randomSlot = new();
    private readonly ButtonEx button;
    private readonly List<(RectTransform rt, Image image, Vector2 dir, float spin)> sparks = new();
    private Vector3 origin;
    private float age = float.MaxValue, unit = 1f;

    public ClickBurst(ButtonEx button) => this.button = button;

    public bool playing => age < button.burstTime;

    public void Play()
    {
        var canvas = button.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var root = canvas.rootCanvas.transform;
        while (sparks.Count < button.burstCount) Make(root);
        origin = button.transform.position;
        unit = root.lossyScale.x;
        age = 0f;
        var random = Source();
        for (int i = 0; i < sparks.Count; i++)
        {
            var s = sparks[i];
            bool used = i < button.burstCount;
            if (used)
            {
                // even spacing round the circle with a random turn and reach, so no two bursts look the same
                float a = (i + Range(random, -0.3f, 0.3f)) / button.burstCount * 2f * MathF.PI;
                float reach = Range(random, 0.6f, 1f);
                sparks[i] = s = (s.rt, s.image, new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach, Range(random, -360f, 360f));
                s.rt.SetAsLastSibling();
            }
            s.rt.gameObject.SetActive(used);
        }
        Advance(0f);
    }

    private static Random Source()
    {
        var r = randomSlot.Value;
        if (r == null) randomSlot.Value = r = new Random(24);
        return r;
    }

    private static float Range(Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();

    private void Make(Transform root)
    {
        var go = new GameObject("Spark") { layer = button.gameObject.layer };
        var image = go.AddComponent<Image>();
        image.sprite = button.burstSprite;
        image.raycastTarget = false;
        var rt = (RectTransform)go.transform;
        rt.SetParent(root, false);
        rt.sizeDelta = new Vector2(button.burstSize, button.burstSize);
        go.SetActive(false);
        sparks.Add((rt, image, Vector2.zero, 0f));
    }

    public void Advance(float dt)
    {
        if (age >= button.burstTime) return;
        age += dt;
        float t = Mathf.Clamp01(age / Mathf.Max(0.01f, button.burstTime));
        bool done = t >= 1f;
        float fly = 1f - (1f - t) * (1f - t); // quick out, slowing down
        float size = 1f - 0.7f * t;
        var c = button.burstColor;
        c.a *= 1f - t * t;
        for (int i = 0; i < sparks.Count; i++)
        {
            var s = sparks[i];
            if (!s.rt.gameObject.activeSelf) continue;
            if (done) { s.rt.gameObject.SetActive(false); continue; }
            var d = s.dir * (button.burstDistance * fly * unit);
            s.rt.position = new Vector3(origin.x + d.x, origin.y + d.y, origin.z);
            s.rt.localScale = new Vector3(size, size, 1f);
            s.rt.localEulerAngles = new Vector3(0, 0, s.spin * t);
            s.image.color = c;
        }
    }

    public void Destroy()
    {
        foreach (var s in sparks)
            if (s.rt != null && s.rt.gameObject != null) EngineObject.Destroy(s.rt.gameObject);
        sparks.Clear();
    }
}
