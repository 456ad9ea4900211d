/*
 * Pins down which contact callbacks the physics world sends, to whom, in what order and how often.
 * A test places objects with Box or Ball, attaches a ContactLog to those it listens to, runs steps
 * or frames, and compares the shared static log with strings such as
 * "crate.CollisionEnter(Ground)". Stays repeat with each step of contact, so many tests filter
 * them out and compare only enters and exits. Small private behaviours stand beside the log where
 * a test needs the collision data or has to act from inside a callback.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Physics;

public class ContactTests : PhysicsTest
{
    /// <summary>
    /// The log is static, so events of the test before would otherwise show up in this one.
    /// </summary>
    public ContactTests() => ContactLog.log.Clear();

    private static List<string> Log => ContactLog.log;

    /// <summary>
    /// Makes a unit box of the named kind and logs its contacts. A kind not listed, such as "none",
    /// gives a bare collider with no body. Gravity is switched off on those with a body, so only
    /// the contact itself can move them.
    /// </summary>
    private static GameObject Body(string name, Vector2 at, string kind, bool trigger)
    {
        RigidbodyType2D? type = kind switch
        {
            "dynamic" => RigidbodyType2D.Dynamic,
            "kinematic" => RigidbodyType2D.Kinematic,
            "static body" => RigidbodyType2D.Static,
            _ => null, // a collider without a body
        };
        var go = Box(name, at, new Vector2(1, 1), body: type, trigger: trigger);
        var rb = go.GetComponent<Rigidbody2D>();
        if (rb != null) rb.gravityScale = 0;
        ContactLog.On(go, name);
        return go;
    }

    /// <summary>
    /// Only B may be a trigger. A solid contact needs a dynamic body on at least one side: two
    /// kinematic bodies stay silent. A trigger needs a dynamic or a kinematic body on at least one
    /// side, so a static body counts for no more than a bare collider.
    /// </summary>
    [Theory]
    [InlineData("dynamic", "dynamic", false, "Collision")]
    [InlineData("dynamic", "kinematic", false, "Collision")]
    [InlineData("dynamic", "none", false, "Collision")]
    [InlineData("dynamic", "static body", false, "Collision")]
    [InlineData("kinematic", "kinematic", false, "")]
    [InlineData("kinematic", "none", false, "")]
    [InlineData("kinematic", "static body", false, "")]
    [InlineData("none", "none", false, "")]
    [InlineData("dynamic", "dynamic", true, "Trigger")]
    [InlineData("dynamic", "kinematic", true, "Trigger")]
    [InlineData("dynamic", "none", true, "Trigger")]
    [InlineData("kinematic", "dynamic", true, "Trigger")]
    [InlineData("kinematic", "kinematic", true, "Trigger")]
    [InlineData("kinematic", "none", true, "Trigger")]
    [InlineData("none", "kinematic", true, "Trigger")]
    [InlineData("none", "none", true, "")]
    [InlineData("static body", "none", true, "")]
    public void Which_pairs_meet(string a, string b, bool bIsTrigger, string expected)
    {
        // The boxes overlap by 0.4 from the start. A is made first and so comes first in each pair
        // of log lines. Three steps give one enter and two stays for each side, the six entries
        // compared below.
        Body("A", new Vector2(0, 0.6f), a, false);
        Body("B", new Vector2(0, 0), b, bIsTrigger);
        Steps(3);
        if (expected == "")
        {
            Assert.Empty(Log);
            return;
        }
        // both sides hear of it: an enter, then a stay every step
        Assert.Equal(new[]
        {
            $"A.{expected}Enter(B)", $"B.{expected}Enter(A)",
            $"A.{expected}Stay(B)", $"B.{expected}Stay(A)",
            $"A.{expected}Stay(B)", $"B.{expected}Stay(A)",
        }, Log.Take(6));
    }

    [Fact]
    public void Enter_stay_then_exit_when_the_bodies_part()
    {
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        ContactLog.On(ground, "ground");
        // The crate is placed exactly on the ground: 0.5 for the ground's top and 0.5 for its own
        // half height.
        var crate = Box("Crate", new Vector2(0, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        ContactLog.On(crate, "crate");
        Steps(5);
        // the older object hears first
        Assert.Equal("ground.CollisionEnter(Crate)", Log[0]);
        Assert.Equal("crate.CollisionEnter(Ground)", Log[1]);
        Assert.All(Log.Skip(2), e => Assert.Contains("Stay", e));
        Log.Clear();
        // At 8 units per second the crate rises about 0.16 in a step, so three steps are plenty to
        // part the pair.
        crate.GetComponent<Rigidbody2D>().velocity = new Vector2(0, 8);
        Steps(3);
        // contacts are measured at the start of a step, so the step that lifts the crate off still touches
        Assert.Equal(new[] { "ground.CollisionExit(Crate)", "crate.CollisionExit(Ground)" }, Log.Where(e => !e.Contains("Stay")));
    }

    [Fact]
    public void A_ground_under_many_crates_hears_each_once_a_step_and_each_crate_only_what_it_takes()
    {
        // the ground holds a record for every crate, each crate one: every pair must still find its own record
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(40, 1));
        ContactLog.On(ground, "ground");
        var enterOnly = new List<EnterCounter>();
        for (int i = 0; i < 30; i++)
        {
            // Crates 1 wide stand 1.2 apart, from x -18 to 16.8, and the stayer follows at 18.5.
            // Neighbours don't touch and all fit on the ground, which ends at 20, so each crate
            // has one contact only.
            var crate = Box("Crate" + i, new Vector2(-18f + i * 1.2f, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
            enterOnly.Add(crate.AddComponent<EnterCounter>());
        }
        var stayer = Box("Stayer", new Vector2(18.5f, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic).AddComponent<StayCounter>();
        Steps(10);
        Assert.Equal(31, Log.Count(e => e.StartsWith("ground.CollisionEnter(")));
        // The plain count could hide one crate entered twice and another missed; counting distinct
        // entries rules that out.
        Assert.Equal(31, Log.Where(e => e.StartsWith("ground.CollisionEnter(")).Distinct().Count());
        // each step after its enter: one stay per crate, none twice
        Assert.Equal(31 * 9, Log.Count(e => e.StartsWith("ground.CollisionStay(")));
        Assert.All(enterOnly, c => Assert.Equal(1, c.enters));
        // The stayer overrides only the stay callback. Of ten steps the first is its enter, which
        // leaves nine.
        Assert.Equal(9, stayer.stays);
        Assert.InRange(stayer.lastPoints, 1, 2); // a stay-only listener still gets the step's points
        Assert.Equal(1f, stayer.lastNormal.y, 3); // from the ground up into the crate
        Log.Clear();
        foreach (var c in enterOnly) c.GetComponent<Rigidbody2D>().velocity = new Vector2(0, 8);
        stayer.GetComponent<Rigidbody2D>().velocity = new Vector2(0, 8);
        Steps(3);
        Assert.Equal(31, Log.Count(e => e.StartsWith("ground.CollisionExit(")));
    }

    /// <summary>
    /// Overrides the enter callback alone, for crates that take nothing else.
    /// </summary>
    private class EnterCounter : Behaviour
    {
        public int enters;
        protected override void OnCollisionEnter2D(Collision2D c) => enters++;
    }

    /// <summary>
    /// Overrides the stay callback alone and keeps the point count and first normal of the latest
    /// stay. They are read inside the callback, while the collision is being delivered.
    /// </summary>
    private class StayCounter : Behaviour
    {
        public int stays, lastPoints;
        public Vector2 lastNormal;

        protected override void OnCollisionStay2D(Collision2D c)
        {
            stays++;
            lastPoints = c.contactCount;
            lastNormal = c.GetContact(0).normal;
        }
    }

    /// <summary>
    /// Ways to end a contact while the two shapes still overlap.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, IgnoreLayers, IgnorePair }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.IgnoreLayers)]
    [InlineData(Ending.IgnorePair)]
    public void A_contact_ended_in_its_middle_exits_once(Ending how)
    {
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(10, 1), layer: 8);
        ContactLog.On(ground, "ground");
        var crate = Box("Crate", new Vector2(0, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic, layer: 9);
        ContactLog.On(crate, "crate");
        // Runs whole frames, not bare steps, because destroying an object is completed by the
        // frame loop. Six frames are about 0.1 s, enough for an enter and some stays.
        Frames(6);
        Assert.Contains("ground.CollisionStay(Crate)", Log);
        Log.Clear();

        switch (how)
        {
            case Ending.DisableCollider: crate.GetComponent<BoxCollider2D>().enabled = false; break;
            case Ending.DeactivateObject: crate.SetActive(false); break;
            case Ending.DestroyObject: EngineObject.Destroy(crate); break;
            case Ending.IgnoreLayers: Physics2D.IgnoreLayerCollision(8, 9); break;
            case Ending.IgnorePair: Physics2D.IgnoreCollision(crate.GetComponent<Collider2D>(), ground.GetComponent<Collider2D>()); break;
        }
        Frames(6);

        // the ground always hears the exit; the crate too while its object is still there and active
        var expected = new List<string> { how is Ending.DestroyObject ? "ground.CollisionExit(destroyed)" : "ground.CollisionExit(Crate)" };
        if (how is Ending.DisableCollider or Ending.IgnoreLayers or Ending.IgnorePair) expected.Add("crate.CollisionExit(Ground)");
        // Comparing the whole list proves that the exit comes exactly once and that no new enter
        // follows it.
        Assert.Equal(expected, Log.Where(e => !e.Contains("Stay")).ToList());
        Assert.DoesNotContain("ground.CollisionStay(Crate)", Log);
    }

    [Fact]
    public void Restoring_an_ignored_layer_pair_lets_the_contact_begin_again()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1), layer: 8);
        var crate = Box("Crate", new Vector2(0, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic, layer: 9);
        ContactLog.On(crate, "crate");
        // The contact has to exist before the layers are set apart, or there would be no exit to
        // see.
        Steps(3);
        Physics2D.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and asked as (9, 8): the rule holds for the pair in either order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        // Rule changes show up in the step after them, so each change gets a step of its own. In
        // that one step the crate falls only about 0.004, so it still touches when the rule is
        // lifted.
        Steps(1);
        Physics2D.IgnoreLayerCollision(8, 9, false);
        Steps(1);
        Assert.Equal(new[] { "crate.CollisionEnter(Ground)", "crate.CollisionExit(Ground)", "crate.CollisionEnter(Ground)" },
            Log.Where(e => !e.Contains("Stay")));
    }

    // layer 14 apart from 8, 30 and itself; 30 and 31 each apart from itself only, and they share Aether's top bit
    private const string ApartSettings = """
    { "tags": ["Untagged"], "layers": { "0": "Default" }, "sortingLayers": ["Default"], "scenes": [],
      "ignoredCollisions": [[8, 14], [14, 14], [14, 30], [30, 30], [31, 31]] }
    """;

    /// <summary>
    /// Ways in which a pair kept apart from the start may come to meet: a changed rule, a changed
    /// layer, or settings loaded again.
    /// </summary>
    public enum Opening { RuleTurnedOn, LayerChanged, LayerChangedWhileInactive, SettingsReadAgain, LayerSharingTheTopBit }

    [Theory]
    [InlineData(Opening.RuleTurnedOn, false)]
    [InlineData(Opening.RuleTurnedOn, true)]
    [InlineData(Opening.LayerChanged, false)]
    [InlineData(Opening.LayerChanged, true)]
    [InlineData(Opening.LayerChangedWhileInactive, false)]
    [InlineData(Opening.SettingsReadAgain, false)]
    [InlineData(Opening.SettingsReadAgain, true)]
    [InlineData(Opening.LayerSharingTheTopBit, false)]
    public void Layers_the_settings_keep_apart_meet_once_the_rules_let_them(Opening how, bool trigger)
    {
        // The settings are loaded before the objects are made, so the pair starts out apart and
        // has no contact to resume.
        ProjectSettings.LoadFromText(ApartSettings, "settings.json");
        // the ground on 30 for the top bit: 31 meets it though neither meets its own layer
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1), layer: how is Opening.LayerSharingTheTopBit ? 30 : 8);
        // The crate overlaps the ground by 0.1 and has no gravity, so it stays in reach while the
        // rule holds and only the rule can explain the empty log.
        var crate = Box("Crate", new Vector2(0, 0.9f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic, trigger: trigger, layer: 14);
        crate.GetComponent<Rigidbody2D>().gravityScale = 0;
        ContactLog.On(crate, "crate");
        Steps(3);
        Assert.Empty(Log);

        switch (how)
        {
            case Opening.RuleTurnedOn: Physics2D.IgnoreLayerCollision(8, 14, false); break;
            case Opening.LayerChanged: crate.layer = 9; break;
            // The layer changes while the object is out of the world, so the new one must be used
            // when it comes back.
            case Opening.LayerChangedWhileInactive: crate.SetActive(false); crate.layer = 9; crate.SetActive(true); break;
            // The text replaced must match the settings to the last space. Otherwise the same
            // rules would be loaded again and the pair would stay apart.
            case Opening.SettingsReadAgain: ProjectSettings.LoadFromText(ApartSettings.Replace("[8, 14], ", ""), "settings.json"); break;
            case Opening.LayerSharingTheTopBit: crate.layer = 31; break;
        }
        Steps(2);
        // Only the first event counts, as stays may follow it. With an empty log this compares
        // with null and fails as a normal assertion.
        Assert.Equal(trigger ? "crate.TriggerEnter(Ground)" : "crate.CollisionEnter(Ground)", Log.FirstOrDefault());
    }

    /// <summary>Ignores the ground for good on the first touch, from inside the contact callback.</summary>
    private sealed class IgnoreOnTouch : Behaviour
    {
        /// <summary>
        /// Set by the test before the first step, as the callback reads it on the first touch.
        /// </summary>
        public Collider2D ground;
        protected override void OnCollisionEnter2D(Collision2D c) =>
            Physics2D.IgnoreCollision(GetComponent<Collider2D>(), ground);
    }

    /// <summary>
    /// The step that delivers the enter finishes as it began, so no exit appears in it. The exit
    /// belongs to the next step, and from then on the pair is ignored.
    /// </summary>
    [Fact]
    public void Ignoring_a_pair_inside_its_own_contact_callback_takes_effect_at_the_next_step()
    {
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("Crate", new Vector2(0, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        ContactLog.On(crate, "crate");
        crate.AddComponent<IgnoreOnTouch>().ground = ground.GetComponent<Collider2D>();
        Steps(1);
        Assert.Equal(new[] { "crate.CollisionEnter(Ground)" }, Log);
        Steps(1);
        Assert.Equal(new[] { "crate.CollisionEnter(Ground)", "crate.CollisionExit(Ground)" }, Log);
        // and from then on the crate falls through
        float y = crate.transform.position.y;
        // Twenty steps are 0.4 s of free fall, about 0.78, clearly more than the 0.5 asked for.
        // The log must still hold two events, so falling through the ground starts no new contact.
        Steps(20);
        Assert.True(crate.transform.position.y < y - 0.5f, $"the crate stays at {crate.transform.position.y}");
        Assert.Equal(2, Log.Count);
    }

    /// <summary>
    /// At the next step the collider looks just as it did before, but switching it off has ended
    /// the old contact. Both the exit and the new enter must come out of that single step.
    /// </summary>
    [Fact]
    public void Disabling_and_enabling_a_collider_between_steps_is_an_exit_and_a_new_enter()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("Crate", new Vector2(0, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        ContactLog.On(crate, "crate");
        Steps(2);
        var c = crate.GetComponent<BoxCollider2D>();
        c.enabled = false;
        c.enabled = true;
        Steps(1);
        Assert.Equal(new[] { "crate.CollisionEnter(Ground)", "crate.CollisionExit(Ground)", "crate.CollisionEnter(Ground)" },
            Log.Where(e => !e.Contains("Stay")));
    }

    /// <summary>
    /// The crate hangs at height 5 without gravity, so there is no earlier contact. It is then put
    /// 0.01 into the ground from code, and one step has to be enough to notice. The second case
    /// changes the body type back and forth first, which must not make the body miss the move.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_moved_onto_a_collider_by_code_touches_it_in_the_next_step(bool kinematicFirst)
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("Crate", new Vector2(0, 5), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var rb = crate.GetComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        ContactLog.On(crate, "crate");
        Steps(2);
        if (kinematicFirst) { rb.isKinematic = true; rb.isKinematic = false; }
        crate.transform.position = new Vector3(0, 0.99f, 0);
        Steps(1);
        Assert.Equal(new[] { "crate.CollisionEnter(Ground)" }, Log);
    }

    // A zone square to the world beside a wall answers from their boxes when clear of the skins' line (two polygon
    // skins of 1 cm), so each change by code below must reach the next step's answer: a move across the line, a
    // turn (the zone's body, or the bodiless wall's own corners), a new size.
    [Theory]
    [InlineData(0.03f, "nothing", "")]
    [InlineData(0.03f, "zone in to 1.5 cm", "Enter")]
    [InlineData(0.03f, "zone in to 1.9 cm", "Enter")]
    [InlineData(0.03f, "zone in to 2.1 cm", "")]
    [InlineData(0.03f, "zone turned", "Enter")]
    [InlineData(0.03f, "wall turned", "Enter")]
    [InlineData(0.03f, "wall wider", "Enter")]
    [InlineData(-0.1f, "nothing", "")]
    [InlineData(-0.1f, "zone out to 2.1 cm", "Exit")]
    [InlineData(-0.1f, "zone out to 1.9 cm", "")]
    [InlineData(0.015f, "zone out to 2.1 cm", "Exit")]
    [InlineData(0.015f, "wall narrower", "Exit")]
    public void A_square_trigger_box_follows_each_change_by_code_across_the_skins(float gap, string change, string expected)
    {
        var wall = Box("Wall", new Vector2(0, 0), new Vector2(1, 1));
        // The wall's right side is at 0.5 and the zone's left side at 0.5 + gap, so gap is the
        // distance between them and a negative one is an overlap. They touch while it is below
        // 0.02: at x 1.019 they still do, at 1.021 no longer.
        var zone = Box("Zone", new Vector2(1 + gap, 0), new Vector2(1, 1), body: RigidbodyType2D.Kinematic, trigger: true);
        ContactLog.On(zone, "zone");
        Steps(2);
        // Rows that begin in contact have logged an enter by now. Clearing it leaves only what the
        // change causes.
        Log.Clear();
        switch (change)
        {
            case "zone in to 1.5 cm": zone.transform.position = new Vector3(1.015f, 0, 0); break;
            case "zone in to 1.9 cm": zone.transform.position = new Vector3(1.019f, 0, 0); break;
            case "zone in to 2.1 cm": zone.transform.position = new Vector3(1.021f, 0, 0); break;
            case "zone out to 1.9 cm": zone.transform.position = new Vector3(1.019f, 0, 0); break;
            case "zone out to 2.1 cm": zone.transform.position = new Vector3(1.021f, 0, 0); break;
            // turned by 45 degrees a corner reaches 0.2 m nearer
            case "zone turned": zone.transform.eulerAngles = new Vector3(0, 0, 45); break;
            case "wall turned": wall.transform.eulerAngles = new Vector3(0, 0, 45); break;
            // The box grows by 0.05 on each side, which turns a gap of 0.03 into an overlap of
            // 0.02.
            case "wall wider": wall.GetComponent<BoxCollider2D>().size = new Vector2(1.1f, 1); break;
            // The box loses 0.05 on each side, so a gap of 0.015 becomes 0.065 and the contact
            // ends.
            case "wall narrower": wall.GetComponent<BoxCollider2D>().size = new Vector2(0.9f, 1); break;
        }
        Steps(2);
        var events = Log.Where(e => !e.Contains("Stay")).ToArray();
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { $"zone.Trigger{expected}(Wall)" }, events);
    }

    [Fact]
    public void A_sleeping_body_still_gets_a_stay_every_step()
    {
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("Crate", new Vector2(0, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        ContactLog.On(crate, "crate");
        // Three seconds for the crate to come to rest and fall asleep. The assertion after it
        // makes sure that the stays counted below come from a sleeping body.
        Steps(150);
        Assert.True(crate.GetComponent<Rigidbody2D>().IsSleeping());
        Log.Clear();
        Steps(10);
        Assert.Equal(Enumerable.Repeat("crate.CollisionStay(Ground)", 10), Log);
    }

    /// <summary>
    /// The collider sits on the child and the body on the parent. Listeners on both objects must
    /// hear the contact, and the collider must name the parent's body as its own.
    /// </summary>
    [Fact]
    public void Callbacks_reach_the_bodys_object_from_colliders_on_its_children()
    {
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(0, 1.2f, 0);
        hero.AddComponent<Rigidbody2D>();
        ContactLog.On(hero, "hero");
        var feet = new GameObject("Feet");
        feet.transform.SetParent(hero.transform, false);
        feet.transform.localPosition = new Vector3(0, -0.5f, 0);
        feet.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.2f);
        ContactLog.On(feet, "feet");
        Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        Steps(60);
        Assert.Contains("feet.CollisionEnter(Ground)", Log);
        Assert.Contains("hero.CollisionEnter(Ground)", Log);
        Assert.Same(hero.GetComponent<Rigidbody2D>(), feet.GetComponent<Collider2D>().attachedRigidbody);
        // the feet rest on the ground: 0.5 below the body, 0.1 half height, ground top at 0.5
        Assert.InRange(hero.transform.position.y, 1.09f, 1.13f);
    }

    /// <summary>
    /// Both sides carry a probe, so one impact is seen from either end. In the data, collider is
    /// the other side's and otherCollider the receiver's own.
    /// </summary>
    [Fact]
    public void Collision_data_names_the_other_side_and_points_toward_the_receiver()
    {
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        var crate = Box("Crate", new Vector2(0, 1.3f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var probe = crate.AddComponent<CollisionProbe>();
        var groundProbe = ground.AddComponent<CollisionProbe>();
        Steps(60);
        var c = probe.enter;
        Assert.NotNull(c);
        Assert.Same(ground.GetComponent<Collider2D>(), probe.enterCollider);
        Assert.Same(crate.GetComponent<Collider2D>(), probe.enterOther);
        Assert.Same(ground, probe.enterObject);
        // The ground has no body, so the crate gets null here, while the ground's probe below gets
        // the crate's body.
        Assert.Null(probe.enterBody);
        Assert.InRange(probe.enterPoints, 1, 2);
        Assert.Equal(0f, probe.enterNormal.x, 3);
        Assert.Equal(1f, probe.enterNormal.y, 3);   // from the ground up into the crate
        Assert.InRange(probe.enterPoint.y, 0.45f, 0.55f);
        // The relative velocity is the other side's minus the receiver's. After falling 0.3 the
        // crate moves down at about 2.4, so it sees the ground come up at that speed.
        Assert.True(probe.enterRelative.y > 1f);     // the ground rises toward the falling crate
        Assert.Equal(-1f, groundProbe.enterNormal.y, 3);
        Assert.Same(crate.GetComponent<Rigidbody2D>(), groundProbe.enterBody);
    }

    /// <summary>
    /// Copies the collision's values into fields inside the callback, so the test can read them
    /// after the steps. A later enter overwrites them.
    /// </summary>
    private class CollisionProbe : Behaviour
    {
        public Collision2D enter;
        public Collider2D enterCollider, enterOther;
        public GameObject enterObject;
        public Rigidbody2D enterBody;
        public int enterPoints;
        public Vector2 enterNormal, enterPoint, enterRelative;

        protected override void OnCollisionEnter2D(Collision2D c)
        {
            enter = c;
            enterCollider = c.collider; enterOther = c.otherCollider; enterObject = c.gameObject; enterBody = c.rigidbody;
            enterPoints = c.contactCount;
            enterNormal = c.GetContact(0).normal;
            enterPoint = c.GetContact(0).point;
            enterRelative = c.relativeVelocity;
        }
    }

    /// <summary>Destroys what it touches, turns itself off and makes a new object, all inside callbacks.</summary>
    private class CallbackWrecker : Behaviour
    {
        /// <summary>
        /// Shared by all instances, so a test has to reset it before it counts.
        /// </summary>
        public static int made;

        protected override void OnCollisionEnter2D(Collision2D c)
        {
            Destroy(c.gameObject);
            var spawn = new GameObject("Spawn");
            // Far from the ground and the zone and without gravity, so the new body takes no part
            // in the contacts under test.
            spawn.transform.position = new Vector3(100, 100, 0);
            spawn.AddComponent<Rigidbody2D>().gravityScale = 0;
            spawn.AddComponent<CircleCollider2D>();
            made++;
        }

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            other.gameObject.SetActive(false);
            GetComponent<Collider2D>().enabled = false;
        }
    }

    /// <summary>
    /// Objects change while the world is still handing out contacts. The ground destroys both
    /// crates and makes a new body for each, and the zone switches off the ball and then its own
    /// collider. The steps that follow must run on without an error in the log.
    /// </summary>
    [Fact]
    public void Callbacks_may_destroy_disable_and_create_objects()
    {
        CallbackWrecker.made = 0;
        var ground = Box("Ground", new Vector2(0, 0), new Vector2(10, 1));
        ground.AddComponent<CallbackWrecker>();
        var a = Box("A", new Vector2(-2, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        var b = Box("B", new Vector2(2, 1.0f), new Vector2(1, 1), body: RigidbodyType2D.Dynamic);
        ContactLog.On(a, "a"); ContactLog.On(b, "b");
        var zone = Box("Zone", new Vector2(0, 3), new Vector2(1, 1), trigger: true);
        zone.AddComponent<CallbackWrecker>();
        // The ball starts in the middle of the zone and is made after it, so the zone is the first
        // of the two to hear.
        var c = Ball("C", new Vector2(0, 3), 0.2f);
        c.GetComponent<Rigidbody2D>().gravityScale = 0;
        ContactLog.On(c, "c");
        Frames(30);
        Assert.Equal(2, CallbackWrecker.made);
        // A destroyed object compares equal to null although the variables still refer to it.
        Assert.True(a == null && b == null);
        Assert.False(c.activeSelf);
        Assert.False(zone.GetComponent<Collider2D>().enabled);
        Assert.DoesNotContain(Debug.Lines, l => l.level == LogLevel.Error);
        Assert.Contains("a.CollisionEnter(Ground)", Log);
        // the zone heard first and switched the ball off, so the ball's own enter is not delivered (nor an exit later)
        Assert.DoesNotContain(Log, e => e.StartsWith("c."));
    }

    [Fact]
    public void A_kinematic_body_takes_a_trigger_pickup()
    {
        var pickup = Box("Pickup", new Vector2(2, 0), new Vector2(0.5f, 0.5f), trigger: true);
        ContactLog.On(pickup, "pickup");
        var hero = Box("Hero", new Vector2(0, 0), new Vector2(0.5f, 1), body: RigidbodyType2D.Kinematic);
        hero.GetComponent<Rigidbody2D>().velocity = new Vector2(2, 0);
        // At 2 units per second the hero's front edge reaches the pickup at x 1.75 after about 38
        // steps, and its back edge leaves at 2.25 after about 63. A hundred steps carry it well
        // past, so exactly one enter and one exit are due.
        Steps(100);
        Assert.Equal(new[] { "pickup.TriggerEnter(Hero)", "pickup.TriggerExit(Hero)" }, Log.Where(e => !e.Contains("Stay")));
    }
}
