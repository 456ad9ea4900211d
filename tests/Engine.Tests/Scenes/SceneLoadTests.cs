/*
 * Checks what a correct scene file becomes: a tree of objects with their values and references
 * bound, woken only after the binding is done. The first test loads one large scene with nearly
 * every kind of field value plus a prefab instance, and compares it piece by piece. The second
 * covers inactive objects, disabled behaviours and a specialised transform. Both read Probe.log,
 * where each Awake records the values it found, to prove the order of binding and waking.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Scenes;

public class SceneLoadTests : SceneTest
{
    [Fact]
    public void A_scene_file_builds_its_tree_binds_values_and_references_then_wakes()
    {
        // Written before the scene, whose load needs it. The anchor path starts with the prefab's
        // name, Crate, although the instance is called Crate 1, so it must be resolved within the
        // prefab.
        Write("resources/Crate.prefab.json", """
        {
          "name": "Crate", "tag": "Barrel", "layer": "Barrel",
          "components": [ { "type": "Probe", "fields": { "speed": 1, "label": "crate", "anchor": "Crate/Lid" } } ],
          "children": [ { "name": "Lid", "position": [0, 0.5] } ]
        }
        """);
        // Hero comes first but refers to objects further down, so references can only be resolved
        // once the whole tree exists. They are written as paths, as a path with #Probe, or as @
        // and an id, which may belong to an object or to a component.
        var file = Write("scenes/test.scene.json", """
        // comments and trailing commas are fine
        {
          "objects": [
            {
              "name": "Hero", "id": "hero", "tag": "Player", "layer": "Player", "position": [1, 2, 0], "rotation": 30, "scale": [2, 2],
              "components": [ { "type": "Probe", "id": "heroProbe", "fields": {
                  "speed": 2.5, "count": 3, "label": "hi", "flag": true, "kind": "Fancy",
                  "direction": [1, -1], "offset": { "x": 1, "y": 2, "z": 3 }, "tint": "#FF000080",
                  "mask": ["Ground", "Ladder"], "target": "Level/Girder", "other": "Crate 1#Probe",
                  "others": ["@heroProbe", "Level/Girder"], "points": [[0, 1], [2, 3]],
                  "link": { "label": "l", "target": "Crate 1/Lid", "numbers": [4, 5] },
                  "hidden": 7, "Scale": 0.5,
              } } ],
            },
            { "name": "Level", "active": true, "children": [
                { "name": "Girder", "layer": 8, "components": [ { "type": "Probe", "fields": { "other": "@heroProbe" } } ] },
            ] },
            {
              "prefab": "resources/Crate", "name": "Crate 1", "position": [5, 0],
              "components": [ { "type": "Probe", "fields": { "speed": 9, "target": "@hero" } } ],
              "overrides": [ { "path": "Lid", "position": [0, 2], "tag": "Finish" } ],
              "children": [ { "name": "Extra" } ],
            },
          ],
        }
        """);

        var scene = SceneManager.LoadSceneFile(file);

        // The scene is named after the file, without .scene.json.
        Assert.Equal("test", scene.name);
        Assert.Same(scene, SceneManager.GetActiveScene());
        // Roots keep the order in which the file lists them.
        Assert.Equal(new[] { "Hero", "Level", "Crate 1" }, scene.GetRootGameObjects().Select(g => g.name));
        var hero = GameObject.Find("Hero");
        Assert.Equal(("Player", 9), (hero.tag, hero.layer));
        Assert.Equal(new Vector3(1, 2, 0), hero.transform.localPosition);
        Assert.Equal(30, hero.transform.localEulerAngles.z);
        // The file gives only two numbers for the scale; z is filled in with 1, whereas a position
        // without z gets 0, as Crate 1 shows below.
        Assert.Equal(new Vector3(2, 2, 1), hero.transform.localScale);

        var p = hero.GetComponent<Probe>();
        var girder = GameObject.Find("Level/Girder");
        var crate = GameObject.Find("Crate 1");
        Assert.Equal((2.5f, 3, "hi", true, ProbeKind.Fancy), (p.speed, p.count, p.label, p.flag, p.kind));
        Assert.Equal(new Vector2(1, -1), p.direction);
        Assert.Equal(new Vector3(1, 2, 3), p.offset);
        // The last pair of digits is the alpha: hexadecimal 80 is 128, and 128 / 255 is about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        // Layer names become bits: 1 << 8 is 256 and 1 << 10 is 1024, so the mask is 1280.
        Assert.Equal((1 << 8) | (1 << 10), p.mask.value);
        Assert.Same(girder, p.target);
        Assert.Same(crate.GetComponent<Probe>(), p.other);
        // "Level/Girder" names an object, but the array holds Probes, so it resolves to the Probe
        // on that object.
        Assert.Equal(new[] { p, girder.GetComponent<Probe>() }, p.others);
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(2, 3) }, p.points);
        Assert.Equal("l", p.link.label);
        Assert.Same(crate.transform.Find("Lid"), p.link.target);
        Assert.Equal(new[] { 4, 5 }, p.link.numbers);
        // A private field marked [SerializeField] and a settable property can be written from the
        // file just like public fields.
        Assert.Equal((7, 0.5f), (p.Hidden, p.Scale));
        Assert.Same(p, girder.GetComponent<Probe>().other);

        // the prefab instance: template values, the instance's override, its internal reference re-pointed
        var cp = crate.GetComponent<Probe>();
        Assert.Equal(("Barrel", 14), (crate.tag, crate.layer));
        // The instance's component entry changes only what it names: speed goes from 1 to 9 while
        // the label stays the prefab's.
        Assert.Equal((9f, "crate"), (cp.speed, cp.label));
        Assert.Same(hero, cp.target);
        Assert.Same(crate.transform.Find("Lid"), cp.anchor);
        // The override replaces the Lid's position; 0.5 becomes 2 and is not added to it.
        Assert.Equal(new Vector3(0, 2, 0), cp.anchor.localPosition);
        Assert.Equal("Finish", cp.anchor.gameObject.tag);
        Assert.NotNull(crate.transform.Find("Extra"));
        Assert.Equal(new Vector3(5, 0, 0), crate.transform.position);

        // every Awake saw its fields already bound, and ran once
        Assert.Equal(new[] { "Hero.Awake speed=2.5 target=Girder other=Crate 1", "Girder.Awake speed=0 target=none other=Hero", "Crate 1.Awake speed=9 target=Hero other=none" },
            Probe.log);
    }

    [Fact]
    public void Inactive_objects_and_disabled_behaviours_follow_the_life_cycle_and_specialised_transforms_replace_the_plain_one()
    {
        // Off and Idle look alike but differ: an inactive object must not wake at all, while a
        // disabled behaviour on an active object wakes but gets no Update. Panel's BoxTransform is
        // a component entry that takes the place of the ordinary transform.
        var file = Write("scenes/t.scene.json", """
        { "objects": [
            { "name": "Off", "active": false, "components": [ { "type": "Probe" } ] },
            { "name": "Idle", "components": [ { "type": "Probe", "fields": { "enabled": false } } ] },
            { "name": "Panel", "position": [1, 2], "components": [ { "type": "BoxTransform", "fields": { "size": [3, 4], "partner": "Panel/Inner" } } ],
              "children": [ { "name": "Inner" } ] }
        ] }
        """);
        SceneManager.LoadSceneFile(file);
        Frames(2);

        Assert.Equal(new[] { "Idle.Awake speed=0 target=none other=none" }, Probe.log);
        var idle = GameObject.Find("Idle").GetComponent<Probe>();
        Assert.Equal((false, 0), (idle.enabled, idle.Updates));

        var panel = GameObject.Find("Panel");
        var box = Assert.IsType<BoxTransform>(panel.transform);
        // The position is written on the object, not on the component, and must still arrive in
        // the transform that replaced the plain one.
        Assert.Equal((new Vector2(3, 4), new Vector3(1, 2, 0)), (box.size, box.localPosition));
        Assert.Same(panel.transform.Find("Inner"), box.partner);
        // The child hangs under the replacement, so no link to a discarded transform is left in
        // the tree.
        Assert.Same(panel.transform, box.partner.parent);

        // A copy keeps the specialised transform type, and partner is re-pointed to the copy's own
        // Inner.
        var copy = EngineObject.Instantiate(panel);
        var copyBox = Assert.IsType<BoxTransform>(copy.transform);
        Assert.Equal(new Vector2(3, 4), copyBox.size);
        Assert.Same(copy.transform.Find("Inner"), copyBox.partner);

        var off = GameObject.Find("Off");
        // Find passes over inactive objects, so the test fetches Off as the first root instead,
        // which works because roots keep file order.
        Assert.Null(off);
        var offObject = SceneManager.GetActiveScene().GetRootGameObjects()[0];
        // The delayed Awake comes with the first activation and runs at once, without a frame in
        // between. Panel and its copy carry no Probe, so the new line is the last in the log.
        offObject.SetActive(true);
        Assert.Equal("Off.Awake speed=0 target=none other=none", Probe.log[^1]);
    }
}
