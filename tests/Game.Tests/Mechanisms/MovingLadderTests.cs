using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Mechanisms;

/// <summary>Endless and shuttling ladders and keys in the ladder test scene (scenes/test/ladders).</summary>
public class MovingLadderTests : GameTest
{
    private static void Load() =>
        SceneManager.LoadSceneFile(Assets.FullPath("scenes/test/ladders", SceneManager.SceneExtension));

    private static LadderMove Endless(string name) => GameObject.Find(name).GetComponent<LadderMove>();

    private static bool Shown(GameObject segment)
    {
        bool drawn = segment.GetComponent<Renderer>().enabled, solid = segment.GetComponent<Collider2D>().enabled;
        Assert.Equal(drawn, solid);
        return drawn;
    }

    [Theory]
    [InlineData("Up")]
    [InlineData("Down")]
    public void An_endless_ladder_scrolls_its_segments_and_hides_those_outside_its_window(string name)
    {
        Load();
        var ladder = Endless(name);
        float top = ladder.topLimit.position.y, bottom = ladder.bottomLimit.position.y;
        float x = ladder.transform.position.x;
        var last = ladder.ladderElements.Select(s => s.transform.position.y).ToArray();
        var wentRound = new bool[last.Length];
        int mask = LayerMask.GetMask("Ladder");
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            Frames(1);
            for (int i = 0; i < last.Length; i++)
            {
                var s = ladder.ladderElements[i];
                float y = s.transform.position.y;
                float step = y - last[i];
                last[i] = y;
                if (Math.Abs(step) > 1f) wentRound[i] = true;
                else Assert.Equal(ladder.moveUp ? 0.01f : -0.01f, step, 4);
                Assert.Equal(ladder.moveUp ? y > bottom : y < top, Shown(s));
                // the column hangs below the top limit (stands above the bottom one moving down): eight segments
                // half a unit apart, each put back one step further than the even spacing
                if (ladder.moveUp) Assert.InRange(y, top - 8 * 0.51f - 0.011f, top);
                else Assert.InRange(y, bottom, bottom + 8 * 0.51f + 0.011f);
            }
            if (frame % 10 != 0) continue;
            // climbable all the way through the window, across the joins
            for (float y = bottom + 0.3f; y <= top - 0.3f; y += 0.05f)
                Assert.True(Physics2D.OverlapPoint(new Vector2(x, y), mask) != null, $"no ladder at y {y} in frame {frame}");
        }
        // 7.2 units of travel: every segment was put back at the near end at least once
        Assert.All(wentRound, Assert.True);
    }

    [Theory]
    [InlineData(true)]   // moving up: a segment exactly at the bottom limit is hidden
    [InlineData(false)]  // moving down: a segment exactly at the top limit is hidden
    public void A_segment_exactly_at_the_near_limit_is_hidden(bool moveUp)
    {
        Load();
        var ladder = Endless(moveUp ? "Up" : "Down");
        ladder.stepMove = 0f;
        var segment = ladder.ladderElements[3];
        var limit = moveUp ? ladder.bottomLimit : ladder.topLimit;
        segment.transform.position = new Vector3(segment.transform.position.x, limit.position.y, 0f);
        Frames(2);
        Assert.Equal(limit.position.y, segment.transform.position.y);
        Assert.False(Shown(segment));
        Assert.True(Shown(ladder.ladderElements[moveUp ? 1 : 5]));
    }

    [Fact]
    public void A_shuttle_below_its_low_turn_waits_rises_waits_sinks_and_then_shuttles()
    {
        Load();
        var shuttle = GameObject.Find("Shuttle/Ladder");
        var ctl = shuttle.GetComponent<LadderMoveVertical>();
        float low = ctl.minPos.position.y, high = ctl.maxPos.position.y;
        Frames(600);
        Assert.Equal(-1f, shuttle.transform.position.y); // switched off: waits for its key

        ctl.enabled = true;
        var ys = new List<float>();
        for (int i = 0; i < 60 * 40; i++)
        {
            Frames(1);
            ys.Add(shuttle.transform.position.y);
        }

        // runs of frames without motion and the moves between them
        var segments = new List<(int from, int to, float y0, float y1)>();
        int start = 0;
        for (int i = 1; i <= ys.Count; i++)
        {
            bool still(int k) => Math.Abs(ys[k] - ys[k - 1]) < 1e-6f;
            if (i == ys.Count || still(i) != still(Math.Max(1, start + 1)))
            {
                segments.Add((start, i - 1, ys[start], ys[i - 1]));
                start = i;
            }
        }
        var waits = segments.Where(s => Math.Abs(s.y1 - s.y0) < 1e-6f).ToList();
        var moves = segments.Where(s => Math.Abs(s.y1 - s.y0) >= 1e-6f).ToList();

        // wait 5 s where it stands, rise past the low turn to the high one, wait, sink to the low one, wait, rise...
        Assert.InRange(waits[0].to - waits[0].from + 1, 299, 301);
        Assert.Equal(-1f, waits[0].y0);
        Assert.True(moves.Count >= 3, $"{moves.Count} moves");
        Assert.InRange(moves[0].y1, high, high + 0.01f);
        Assert.InRange(moves[1].y1, low - 0.01f, low);
        Assert.InRange(moves[2].y1, high, high + 0.01f);
        Assert.InRange(moves[0].to - moves[0].from + 1, 299, 301); // 3 units at 0.01 a frame
        Assert.InRange(moves[1].to - moves[1].from + 1, 199, 201);
        for (int w = 1; w < 3; w++) Assert.InRange(waits[w].to - waits[w].from + 1, 299, 301);
        // every step of a move is one speedMove
        for (int i = moves[0].from + 1; i <= moves[2].to; i++)
            Assert.True(Math.Abs(ys[i] - ys[i - 1]) < 1e-6f || Math.Abs(Math.Abs(ys[i] - ys[i - 1]) - 0.01f) < 1e-4f, $"frame {i}");
        Assert.Equal(0f, shuttle.transform.position.x);
    }

    [Fact]
    public void A_key_with_no_ladders_shows_its_marker_sounds_and_goes()
    {
        Load();
        Frames(5);
        var key = GameObject.Find("Key Empty");
        var marker = key.GetComponent<Key>().keyReceived;
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var shuttle = GameObject.Find("Shuttle/Ladder").GetComponent<LadderMoveVertical>();
        Assert.False(marker.activeSelf);

        key.transform.position = hero.transform.position + new Vector3(0f, 0.5f, 0f);
        Frames(3);
        Assert.True(key == null);
        Assert.True(marker.activeSelf);
        Assert.Equal(1, SoundManager.instance.transform.Cast<Transform>().Count(v => v.name == "hitItemSound_Audio"));
        Assert.False(shuttle.enabled);
        Assert.False(hero.playerDead);
    }

    [Fact]
    public void A_key_starts_its_shuttles()
    {
        Load();
        Frames(5);
        var key = GameObject.Find("Key Shuttle");
        var hero = EngineObject.FindObjectOfType<TarvoController>();
        var shuttle = GameObject.Find("Shuttle/Ladder");
        key.transform.position = hero.transform.position + new Vector3(0f, 0.5f, 0f);
        Frames(3);
        Assert.True(key == null);
        Assert.True(shuttle.GetComponent<LadderMoveVertical>().enabled);
        Frames(300);
        Assert.True(shuttle.transform.position.y > -1f);
    }
}
