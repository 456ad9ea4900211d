/*
 * Checks what EngineObject.Instantiate makes of a live object: which values and references the
 * copy takes over, what it is called and where it is placed. The tests build a template by hand,
 * copy it and compare the two. The fixture's Probe does the measuring: its fields show what was
 * copied, its Update counter shows who runs, and its log shows who woke and what was bound by
 * then. That log is shared by the Probes of a thread, so a test that reads it must first clear out
 * the template's own Awake lines.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Scenes;

public class InstantiateTests : SceneTest
{
    [Fact]
    public void A_copy_re_points_references_inside_the_tree_keeps_outside_ones_and_wakes_once_with_its_fields()
    {
        // Stands outside the copied tree, so the copy must go on pointing at this very object and
        // its Probe.
        var outside = new GameObject("Outside");
        var outsideProbe = outside.AddComponent<Probe>();
        GameObject root, child;
        Probe rp, cp;
        // rp and cp refer to each other, so both components exist before their fields are filled,
        // and the scope closes only once the whole tree is wired.
        using (Engine.BeginBuild())
        {
            root = new GameObject("Root") { tag = "Barrel", layer = 14 };
            child = new GameObject("Child");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(0, 1, 0);
            var hidden = new GameObject("Hidden");
            hidden.transform.SetParent(root.transform, false);
            hidden.SetActive(false);
            rp = root.AddComponent<Probe>();
            cp = child.AddComponent<Probe>();
            rp.speed = 3; rp.label = "root"; rp.kind = ProbeKind.Odd; rp.Scale = 4;
            rp.target = child;                       // inside
            rp.anchor = child.transform;             // inside
            rp.other = outsideProbe;                 // outside
            // One entry inside the tree and one outside: the copy's array must hold its own
            // child's Probe first and the same outsideProbe second, so entries are re-pointed one
            // by one.
            rp.others = new[] { cp, outsideProbe };
            rp.points = new List<Vector2> { new(1, 2) };
            rp.link = new ProbeLink { label = "link", target = child.transform, numbers = new List<int> { 1 } };
            rp.links = new[] { new ProbeLink { target = outside.transform } };
            // touched is marked [NonSerialized], so this 5 must come out as 0 in the copy.
            rp.touched = 5;
            // hidden is private with [SerializeField] and Hidden has only a getter, so the test
            // sets it by reflection. The 11 must reach the copy although the field is not public.
            typeof(Probe).GetField("hidden", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(rp, 11);
            cp.other = rp;                           // child back to the root
            cp.enabled = false;
        }
        Frames(3); // the template runs: its private counter moves
        Assert.Equal(3, rp.Updates);
        // Drops the Awake lines written while the template was built, so that the exact comparison
        // below sees only those the copy causes.
        Probe.log.Clear();

        var copy = EngineObject.Instantiate(root);

        Assert.Equal("Root(Clone)", copy.name);
        Assert.Equal(("Barrel", 14), (copy.tag, copy.layer));
        var p = copy.GetComponent<Probe>();
        var copyChild = copy.transform.Find("Child");
        var q = copyChild.GetComponent<Probe>();
        Assert.NotSame(rp, p);
        Assert.Equal((3f, "root", ProbeKind.Odd, 4f, 11), (p.speed, p.label, p.kind, p.Scale, p.Hidden));
        Assert.Same(copyChild.gameObject, p.target);
        Assert.Same(copyChild, p.anchor);
        Assert.Same(outsideProbe, p.other);
        Assert.Equal(new Probe[] { q, outsideProbe }, p.others);
        // The list must be a new one with equal contents; a shared list would let a change to the
        // copy alter the template.
        Assert.NotSame(rp.points, p.points);
        Assert.Equal(rp.points, p.points);
        // A nested serializable object is cloned too, and the rules apply again inside it: its
        // target is re-pointed and its number list is a new list.
        Assert.NotSame(rp.link, p.link);
        Assert.Same(copyChild, p.link.target);
        Assert.NotSame(rp.link.numbers, p.link.numbers);
        Assert.Same(outside.transform, p.links[0].target);
        // The reference from child back to root closes a cycle, and it must end at the copy's
        // root, not at rp.
        Assert.Same(p, q.other);
        Assert.False(q.enabled);
        Assert.Equal(new Vector3(0, 1, 0), copyChild.localPosition);
        Assert.False(copy.transform.Find("Hidden").gameObject.activeSelf);
        // runtime state is not copied
        Assert.Equal((0, 0), (p.Updates, p.touched));
        // the template is untouched by the copy
        Assert.Same(child, rp.target);
        Assert.Same(rp, cp.other);

        // one Awake per copied behaviour, with its fields already bound; the template did not wake again
        Assert.Equal(new[] { "Root(Clone).Awake speed=3 target=Child other=Outside", "Child.Awake speed=0 target=none other=Root(Clone)" }, Probe.log);
        Frames(1);
        // The count starts from 0 and not from the template's 3, so one frame gives exactly 1.
        Assert.Equal(1, p.Updates);
        Assert.Equal(0, q.Updates); // disabled
    }

    [Fact]
    public void Copying_a_component_returns_the_copy_of_that_component()
    {
        var go = new GameObject("A");
        var child = new GameObject("B");
        child.transform.SetParent(go.transform, false);
        var probe = child.AddComponent<Probe>();
        probe.count = 4;

        // Passing a component copies the whole object that carries it, and the result is the
        // matching component on the new object.
        var copy = EngineObject.Instantiate(probe);

        Assert.NotSame(probe, copy);
        Assert.Equal("B(Clone)", copy.name);
        Assert.Equal(4, copy.count);
        Assert.Null(copy.transform.parent); // only the component's object and what is below it
    }

    /// <summary>
    /// Each value picks one Instantiate overload in the switch below; ParentWorldStays differs from
    /// Parent only by the final true.
    /// </summary>
    public enum Placement { None, Parent, ParentWorldStays, PositionRotation, PositionRotationParent }

    /// <summary>
    /// x, y, angle and scale are expected world values. The template sits at (5, 3) with 35 + 10 =
    /// 45 degrees, which is what the two rows that keep its world place expect.
    /// </summary>
    [Theory]
    [InlineData(Placement.None, 5, 3, 45, 1, false)]                 // a root copy takes the template's world place
    [InlineData(Placement.Parent, 11, 2, 10, 1, true)]               // local values under the new parent
    [InlineData(Placement.ParentWorldStays, 5, 3, 45, 1, true)]      // world place kept under the new parent
    [InlineData(Placement.PositionRotation, 7, -1, 90, 1, false)]
    [InlineData(Placement.PositionRotationParent, 7, -1, 90, 1, true)]
    public void The_copy_is_placed_as_asked(Placement how, float x, float y, float angle, float scale, bool parented)
    {
        // the template is a child: at world (5, 3) turned 45° in all, under a turned holder
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(4, 1, 0);
        holder.transform.localEulerAngles = new Vector3(0, 0, 35);
        var template = new GameObject("T");
        template.transform.SetParent(holder.transform, false);
        template.transform.localEulerAngles = new Vector3(0, 0, 10);
        // Set in world space after parenting, so the local position is worked out from the turned
        // holder: about (1.97, 1.06), taking a positive turn as counter-clockwise. Local and world
        // values therefore differ, and mixing them up would fail the test.
        template.transform.position = new Vector3(5, 3, 0);
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);

        GameObject copy = how switch
        {
            Placement.None => EngineObject.Instantiate(template),
            Placement.Parent => EngineObject.Instantiate(template, parent.transform),
            Placement.ParentWorldStays => EngineObject.Instantiate(template, parent.transform, true),
            Placement.PositionRotation => EngineObject.Instantiate(template, new Vector3(7, -1, 0), Quaternion.Euler(0, 0, 90)),
            _ => EngineObject.Instantiate(template, new Vector3(7, -1, 0), Quaternion.Euler(0, 0, 90), parent.transform),
        };

        var t = copy.transform;
        Assert.Equal(parented ? parent.transform : null, t.parent);
        // Only this case is checked against the template's local values. Parent is unturned at x =
        // 10, so the world x is the local x plus 10, y is unchanged, and the angle is the local 10
        // because the holder's 35 no longer applies.
        if (how == Placement.Parent)
        {
            // local placement copied as it is: the template's local values, now under Parent
            Assert.Equal(template.transform.localPosition.x + 10, t.position.x, 3);
            Assert.Equal(template.transform.localPosition.y, t.position.y, 3);
            Assert.Equal(10, t.eulerAngles.z, 3);
            return;
        }
        // Compared to three decimals, since going through rotations leaves small rounding errors.
        Assert.Equal(x, t.position.x, 3);
        Assert.Equal(y, t.position.y, 3);
        Assert.Equal(angle, t.eulerAngles.z, 3);
        Assert.Equal(scale, t.lossyScale.x, 3);
    }
}
