/*
 * Checks the JSON text that StateReport.Build makes of the running engine. The tests set up
 * objects, preferences or log lines through the engine's own API, call Build once, parse the text
 * and compare single nodes. Kinds is the probe component: its members hold one value of a kind,
 * and their C# names are the keys the first test looks up, so a rename there must be made in the
 * asserts too.
 */
using System.Text.Json.Nodes;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using GirderHero.Tests.Core;

namespace GirderHero.Tests.Hosting;

public class StateReportTests : EngineTest
{
    public enum Mood { Calm, Angry }

    /// <summary>Something shared that a component points at, named like a sprite or a clip.</summary>
    public sealed class FakeAsset { public string name { get; set; } = "sprites/hero#idle_0"; }

    /// <summary>
    /// The four object references are filled in by the test, the rest keep the values given here.
    /// The last members are there for what is left out: a dictionary, a private field and a getter
    /// that throws.
    /// </summary>
    private class Kinds : Behaviour
    {
        public int lives = 3;
        public float speed = 0.05f;
        public double big = 1e300;
        public string label = "Score";
        public bool isHammer = true;
        public Mood mood = Mood.Angry;
        public Vector2 offset = new(1, -2);
        public Vector3 spot = new(0.5f, 0, -10);
        public Color tint = new(1, 0.5f, 0, 1);
        public GameObject target;
        public Transform pivot;
        public Kinds self;
        public GameObject gone;
        public FakeAsset sprite = new();
        public int[] ranks = { 9, 8, 7 };
        public List<string> names = new() { "a", "b" };
        /// <summary>
        /// JSON has no number for NaN, so the report is expected to carry the text "NaN" instead.
        /// </summary>
        public float notANumber = float.NaN;
        public Dictionary<string, int> notSimple = new();
        private int hidden = 5;
        /// <summary>
        /// Differs from the private field by case alone: the key "Hidden" must appear and "hidden"
        /// must not.
        /// </summary>
        public int Hidden => hidden;
        public string text { get; set; } = "LEVEL 1";
        /// <summary>
        /// A getter that throws must cost only its own entry; the rest of the report still has to
        /// come out.
        /// </summary>
        public int Throws => throw new InvalidOperationException("not now");
    }

    [Fact]
    public void Members_of_simple_kinds_are_reported_by_name_in_order()
    {
        var root = new GameObject("Level");
        var child = new GameObject("Hero") { tag = "Player", layer = 9 };
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(2, 3, 0);
        root.transform.position = new Vector3(10, 0, 0);
        var k = child.AddComponent<Kinds>();
        k.target = root;
        k.pivot = root.transform;
        k.self = k;
        // Destroyed before the report, so it must be missing from the object list, while the field
        // that still points at it is reported as null.
        k.gone = new GameObject("Gone");
        EngineObject.Destroy(k.gone);
        var off = new GameObject("Off");
        off.SetActive(false);
        Engine.Frame(1 / 60.0);

        var report = JsonNode.Parse(StateReport.Build())!;
        var objects = report["objects"]!.AsArray();
        Assert.Equal(new[] { "Level", "Level/Hero", "Off" }, objects.Select(o => (string)o!["path"]!));
        var hero = objects[1]!;
        Assert.Equal(("Player", 9, true), ((string)hero["tag"]!, (int)hero["layer"]!, (bool)hero["active"]!));
        Assert.False((bool)objects[2]!["active"]!);
        // The position is in world space: the parent's (10, 0, 0) plus the local (2, 3, 0).
        Assert.Equal(new[] { 12.0, 3, 0 }, hero["position"]!.AsArray().Select(v => (double)v!));

        // Single also proves that the object's Transform is not listed as a component.
        var c = hero["components"]!.AsArray().Single()!;
        Assert.Equal("Kinds", (string)c["type"]!);
        Assert.True((bool)c["enabled"]!);
        var m = c["members"]!.AsObject();
        // Ordinal order puts capitals first, so "Hidden" comes before "big".
        Assert.Equal(m.Select(p => p.Key).OrderBy(n => n, StringComparer.Ordinal), m.Select(p => p.Key)); // sorted
        Assert.Equal(3, (int)m["lives"]!);
        Assert.Equal(0.05f, (float)m["speed"]!);
        Assert.Equal(1e300, (double)m["big"]!);
        Assert.Equal("Score", (string)m["label"]!);
        Assert.True((bool)m["isHammer"]!);
        Assert.Equal("Angry", (string)m["mood"]!);
        Assert.Equal("[1,-2]", m["offset"]!.ToJsonString());
        Assert.Equal("[0.5,0,-10]", m["spot"]!.ToJsonString());
        Assert.Equal("[1,0.5,0,1]", m["tint"]!.ToJsonString());
        Assert.Equal("Level", (string)m["target"]!);
        Assert.Equal("Level", (string)m["pivot"]!);
        Assert.Equal("Level/Hero", (string)m["self"]!);
        Assert.Null(m["gone"]);
        // The indexer gives null for a missing key as well as for a JSON null, so the key itself
        // has to be checked.
        Assert.True(m.ContainsKey("gone"));
        Assert.Equal("sprites/hero#idle_0", (string)m["sprite"]!);
        Assert.Equal("[9,8,7]", m["ranks"]!.ToJsonString());
        Assert.Equal("[\"a\",\"b\"]", m["names"]!.ToJsonString());
        Assert.Equal("NaN", (string)m["notANumber"]!);
        Assert.Equal(5, (int)m["Hidden"]!);
        Assert.Equal("LEVEL 1", (string)m["text"]!);
        Assert.False(m.ContainsKey("notSimple"));
        Assert.False(m.ContainsKey("hidden"));
        Assert.False(m.ContainsKey("Throws"));
        Assert.False(m.ContainsKey("name"));
    }

    [Fact]
    public void The_preferences_and_the_log_are_in_the_report()
    {
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetFloat("a", 0.5f);
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        var r = JsonNode.Parse(StateReport.Build())!;
        // Set as b, then a, but expected in key order.
        Assert.Equal("{\"a\":0.5,\"b\":2}", r["prefs"]!.ToJsonString());
        Assert.Equal(new[] { "warning careful", "error broken" }, r["log"]!.AsArray().Select(l => $"{l!["level"]} {l["message"]}"));
        Assert.Equal(-1, (int)r["scene"]!["index"]!);
    }
}
