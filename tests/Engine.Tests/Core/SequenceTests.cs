/*
 * Checks when coroutines and delayed calls run, by stepping the engine frame by frame and
 * comparing the frame numbers they note. The constructor creates two objects: one whose Stages
 * component keeps the current stage of the frame in a static, and one whose Host component owns
 * the coroutines and delayed calls. Coroutines write to the test's log or a local counter, delayed
 * calls to the list in Host. The expected numbers rest on a frame count that starts at 0 in each
 * test and on frames of 1/60 s, so 0.1 s falls due in frame 6.
 */
using System.Collections;
using GirderHero.Platform;

namespace GirderHero.Tests.Core;

public class SequenceTests : EngineTest
{
    /// <summary>Remembers which stage of the frame is running, so a sequence can say where it resumed.</summary>
    private class Stages : Behaviour
    {
        /// <summary>
        /// Holds the last stage that ran, so "after Update" means a resume between Update and
        /// LateUpdate. Being static it outlives a test, which is why the constructor sets it back.
        /// </summary>
        public static string now = "before";
        protected override void FixedUpdate() => now = "fixed step";
        protected override void Update() => now = "after Update";
        protected override void LateUpdate() => now = "end of frame";
    }

    /// <summary>A behaviour with the delayed-call names the game uses, counting each call.</summary>
    private class Host : Behaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// No code calls these three directly: Invoke finds them by the name in a string, private
        /// or not, so a rename has to reach the strings in the tests too.
        /// </summary>
        private void StartAgain() => calls.Add($"StartAgain@{Time.frameCount}");
        private void DisableHammer() => calls.Add($"DisableHammer@{Time.frameCount}");
        public void Tick() => calls.Add($"Tick@{Time.frameCount}");
    }

    private readonly List<string> log = new();
    private readonly Host host;

    public SequenceTests()
    {
        Stages.now = "before";
        new GameObject("stages").AddComponent<Stages>();
        host = new GameObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// Worked out at each read, so a coroutine that logs it gets the frame and stage of the moment
    /// it resumes.
    /// </summary>
    private string Where => $"{Time.frameCount}:{Stages.now}";

    public static TheoryData<string, string> YieldKinds => new()
    {
        { "null", "1:after Update" },
        { "WaitForSeconds 0.1", "6:after Update" },
        { "WaitForSecondsRealtime 0.1", "6:after Update" },
        { "WaitForFixedUpdate", "2:fixed step" },        // the first 0.02 s step falls in frame 2
        { "WaitForEndOfFrame", "1:end of frame" },
        { "nested enumerator", "1:after Update" },
        { "another sequence", "3:after Update" },        // the other one waits 0.05 s
        { "AsyncOperation", "4:after Update" },          // done between frames 3 and 4
        { "WaitUntil", "5:after Update" },
    };

    [Theory, MemberData(nameof(YieldKinds))]
    public void Each_yield_kind_resumes_where_it_should(string kind, string expected)
    {
        // Only the "AsyncOperation" kind waits on this; the test itself completes it, just before
        // frame 4 is run.
        var op = new AsyncOperation();
        host.StartCoroutine(Wait(kind, op));
        // Inner adds lines of its own that start with "inner"; they are filtered out so that one
        // expectation fits every kind.
        Assert.Equal(new[] { "started" }, log.Where(l => !l.StartsWith("inner"))); // runs to its first wait at once
        // Eight frames go past the latest expected resume, frame 6, so a sequence that resumed
        // twice or too late would show in the log.
        for (int f = 1; f <= 8; f++)
        {
            if (f == 4) op.Complete();
            Engine.Frame(Frame60);
        }
        Assert.Equal(new[] { "started", expected }, log.Where(l => !l.StartsWith("inner")));
    }

    /// <summary>
    /// Logs "started", waits once in the way the kind names, then logs where it resumed. A kind
    /// without a case here would not wait at all and would log "0:before" straight from
    /// StartCoroutine.
    /// </summary>
    private IEnumerator Wait(string kind, AsyncOperation op)
    {
        log.Add("started");
        switch (kind)
        {
            case "null": yield return null; break;
            case "WaitForSeconds 0.1": yield return new WaitForSeconds(0.1f); break;
            case "WaitForSecondsRealtime 0.1": yield return new WaitForSecondsRealtime(0.1f); break;
            case "WaitForFixedUpdate": yield return new WaitForFixedUpdate(); break;
            case "WaitForEndOfFrame": yield return new WaitForEndOfFrame(); break;
            case "nested enumerator": yield return Inner(); break;
            // The outer sequence waits for the handle of a second one on the same host. That one
            // needs 0.05 s, three frames, and the outer one goes on in the same frame 3.
            case "another sequence": yield return host.StartCoroutine(Other()); break;
            case "AsyncOperation": yield return op; break;
            // The condition turns true in frame 5 and the resume is expected in that frame, not
            // one later.
            case "WaitUntil": yield return new WaitUntil(() => Time.frameCount >= 5); break;
        }
        log.Add(Where);
    }

    private IEnumerator Inner()
    {
        log.Add("inner " + Where);
        yield return null;
        log.Add("inner done " + Where);
    }

    private IEnumerator Other()
    {
        yield return new WaitForSeconds(0.05f);
    }

    [Fact]
    public void Nested_enumerator_runs_in_place_and_its_caller_goes_on_when_it_ends()
    {
        host.StartCoroutine(Wait("nested enumerator", null));
        Frames(2);
        // Inner's first line carries frame 0 because it runs inside StartCoroutine, before any
        // frame. Its end and the caller's resume share frame 1: returning from a nested enumerator
        // costs no extra frame.
        Assert.Equal(new[] { "started", "inner 0:before", "inner done 1:after Update", "1:after Update" }, log);
    }

    [Theory]
    [InlineData("WaitForSeconds", 30)]         // 0.02 s waits at 1/60 s frames: every second frame
    [InlineData("WaitForSecondsRealtime", 30)]
    [InlineData("WaitForFixedUpdate", 50)]     // once per fixed step
    [InlineData("null", 60)]
    public void One_wait_object_yielded_again_and_again_works_every_time(string kind, int expected)
    {
        // One object serves all the yields, so nothing from a finished wait may leak into the
        // next. If WaitForSeconds kept its first due time, the loop would go on in nearly every
        // frame and count far more than 30.
        object wait = kind switch
        {
            "WaitForSeconds" => new WaitForSeconds(0.02f),
            "WaitForSecondsRealtime" => new WaitForSecondsRealtime(0.02f),
            "WaitForFixedUpdate" => new WaitForFixedUpdate(),
            _ => null,
        };
        int count = 0;
        host.StartCoroutine(Loop());
        Frames(60);
        Assert.Equal(expected, count);

        // Endless, but it hands control back at each yield; the count is captured from the test
        // method.
        IEnumerator Loop()
        {
            while (true) { yield return wait; count++; }
        }
    }

    [Fact]
    public void At_time_scale_zero_game_time_waits_and_delayed_calls_stand_still_while_real_time_ones_run()
    {
        // Frames and real time go on while game time stands still, which is what separates the
        // four waits below.
        Time.timeScale = 0;
        host.StartCoroutine(Mark("scaled", new WaitForSeconds(0.1f)));
        host.StartCoroutine(Mark("fixed", new WaitForFixedUpdate()));
        host.StartCoroutine(Mark("real", new WaitForSecondsRealtime(0.1f)));
        host.StartCoroutine(Mark("frame", null));
        host.Invoke("StartAgain", 0.1f);
        Frames(60);
        // The null wait ends in the first frame, and 0.1 s of real time has passed by frame 6. The
        // other two are still waiting after 60 frames.
        Assert.Equal(new[] { "frame@1", "real@6" }, log);
        Assert.Empty(host.calls);
        Assert.True(host.IsInvoking("StartAgain"));

        Time.timeScale = 1;
        Frames(6);
        // Game time moves again from frame 61. The first 0.02 s step needs two frames, so it falls
        // in 62, and the full 0.1 s is still to go, so that wait ends in 66.
        Assert.Equal(new[] { "frame@1", "real@6", "fixed@62", "scaled@66" }, log);
        Assert.Equal(new[] { "StartAgain@66" }, host.calls);
    }

    private IEnumerator Mark(string name, object wait)
    {
        yield return wait;
        log.Add($"{name}@{Time.frameCount}");
    }

    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy", false)]
    [InlineData("disable the behaviour", true)] // only the object's activity ends them
    public void Sequences_end_with_their_object(string action, bool keepsRunning)
    {
        var parent = new GameObject("parent");
        // The host hangs below the parent so that switching off the parent reaches it only through
        // the hierarchy.
        host.transform.SetParent(parent.transform);
        int count = 0;
        host.StartCoroutine(Count());
        Frames(3);
        Assert.Equal(3, count);
        switch (action)
        {
            case "deactivate": host.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": EngineObject.Destroy(host.gameObject); break;
            case "disable the behaviour": host.enabled = false; break;
        }
        Frames(1); // a destroyed object lives to the end of the frame it dies in
        int after = count;
        Frames(5);
        if (keepsRunning) Assert.Equal(after + 5, count);
        else
        {
            Assert.Equal(after, count);
            // 3 if the sequence ended at once, 4 if the object still ran it in its last frame.
            Assert.InRange(after, 3, 4);
            if (action.StartsWith("deactivate"))
            {
                // Either of the two may be the one that was switched off, so both are switched on;
                // only then would a surviving sequence count again.
                host.gameObject.SetActive(true);
                parent.SetActive(true);
                Frames(3);
                Assert.Equal(after, count); // reactivation does not bring them back
            }
        }

        IEnumerator Count()
        {
            while (true) { yield return null; count++; }
        }
    }

    [Fact]
    public void Stop_coroutine_ends_one_sequence_and_the_others_go_on()
    {
        int a = 0, b = 0;
        var first = host.StartCoroutine(Counter(() => a++));
        host.StartCoroutine(Counter(() => b++));
        Frames(2);
        host.StopCoroutine(first);
        Frames(3);
        // The first stops at its 2 frames, the second adds 3 more and reaches 5.
        Assert.Equal((2, 5), (a, b));
        // A stopped sequence counts as done although its iterator never ran to an end, so code
        // polling the handle does not wait for ever.
        Assert.True(first.isDone);

        // A static local function cannot capture variables, so each sequence gets its counter
        // through the action it is passed.
        static IEnumerator Counter(Action tick)
        {
            while (true) { yield return null; tick(); }
        }
    }

    [Fact]
    public void Invoke_calls_a_private_method_by_name_once_when_its_time_comes()
    {
        host.Invoke("StartAgain", 0.5f);
        Assert.True(host.IsInvoking("StartAgain"));
        Assert.False(host.IsInvoking("DisableHammer"));
        // 0.5 s is 30 frames: after 29 the call must still be pending, and the next frame makes
        // it.
        Frames(29);
        Assert.Empty(host.calls);
        Frames(1);
        Assert.Equal(new[] { "StartAgain@30" }, host.calls);
        Assert.False(host.IsInvoking("StartAgain"));
        Assert.False(host.IsInvoking());
        Frames(60);
        Assert.Single(host.calls);
    }

    [Fact]
    public void Cancel_invoke_by_name_cancels_only_that_name()
    {
        // Two calls wait under one name, due in frames 12 and 18; cancelling by name has to drop
        // both.
        host.Invoke("DisableHammer", 0.2f);
        host.Invoke("DisableHammer", 0.3f);
        host.Invoke("StartAgain", 0.2f);
        host.CancelInvoke("DisableHammer");
        Assert.False(host.IsInvoking("DisableHammer"));
        Assert.True(host.IsInvoking("StartAgain"));
        Frames(30);
        Assert.Equal(new[] { "StartAgain@12" }, host.calls);

        host.Invoke("DisableHammer", 0.1f);
        host.Invoke("StartAgain", 0.1f);
        host.CancelInvoke();
        Assert.False(host.IsInvoking());
        Frames(30);
        // Still the one entry from frame 12: CancelInvoke without a name dropped both new calls.
        Assert.Single(host.calls);
    }

    [Fact]
    public void Delayed_calls_fire_in_the_order_they_fall_due()
    {
        host.Invoke("StartAgain", 0.1f);
        host.Invoke("DisableHammer", 0.05f);
        host.Invoke("Tick", 0);
        Frames(10);
        // The due time decides, not the order of the Invoke calls, which is the reverse here. A
        // delay of 0 does not call at once but in the next frame.
        Assert.Equal(new[] { "Tick@1", "DisableHammer@3", "StartAgain@6" }, host.calls);
    }

    [Fact]
    public void Invoke_repeating_repeats_until_cancelled_and_delayed_calls_die_with_their_object()
    {
        host.InvokeRepeating("Tick", 0.1f, 0.1f);
        Frames(30); // 0.1, 0.2, 0.3, 0.4, 0.5
        Assert.Equal(5, host.calls.Count);
        // This call and the next repeat would both fall due in frame 36. The object is gone by the
        // end of frame 31, so neither may add to the 5.
        host.Invoke("StartAgain", 0.1f);
        EngineObject.Destroy(host.gameObject);
        Frames(30);
        Assert.Equal(5, host.calls.Count);
    }

    [Fact]
    public void Invoke_of_a_missing_method_is_reported_and_nothing_breaks()
    {
        host.Invoke("NoSuchMethod", 0.1f);
        // The name is looked up when Invoke is called: the error is there before any frame has
        // run, and nothing is queued.
        Assert.False(host.IsInvoking("NoSuchMethod"));
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.message.Contains("NoSuchMethod"));
        Frames(10);
    }

    [Fact]
    public void A_failing_sequence_is_reported_and_ends()
    {
        int steps = 0;
        host.StartCoroutine(Failing());
        Frames(5);
        // One step runs inside StartCoroutine and one in frame 1, which then throws. The exception
        // must not escape from Frames, and the remaining frames must not resume the sequence.
        Assert.Equal(2, steps);
        Assert.Contains(Debug.Lines, l => l.level == LogLevel.Error && l.message.Contains("boom"));

        IEnumerator Failing()
        {
            steps++;
            yield return null;
            steps++;
            throw new InvalidOperationException("boom");
        }
    }
}
