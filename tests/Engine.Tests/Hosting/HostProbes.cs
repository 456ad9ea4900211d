using GirderHero.Platform;

namespace GirderHero.Tests.Hosting;

// Behaviours the runner tests put in their scene files.

/// <summary>Writes every touch and the Escape key of each frame as "frame finger phase x,y".</summary>
public class HostTestTouches : Behaviour
{
    public static readonly List<string> seen = new();

    protected override void Update()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            seen.Add($"{Time.frameCount} {t.fingerId} {t.phase} {t.position.x},{t.position.y}");
        }
        if (Input.GetKeyDown(KeyCode.Escape)) seen.Add($"{Time.frameCount} Escape");
    }
}

/// <summary>Rolls the random source each frame, stores a preference and logs, so reports show all three.</summary>
public class HostTestDice : Behaviour
{
    public int last;
    public float lastFloat;
    public int rolls;
    public int quitAtFrame = -1;

    protected override void Start()
    {
        PlayerPrefs.SetInt("HostTestStarts", PlayerPrefs.GetInt("HostTestStarts") + 1);
        Debug.Log("dice ready");
    }

    protected override void Update()
    {
        last = Rand.Range(0, 1000);
        lastFloat = Rand.value;
        rolls++;
        if (Time.frameCount == quitAtFrame) Engine.quitRequested = true;
    }
}
