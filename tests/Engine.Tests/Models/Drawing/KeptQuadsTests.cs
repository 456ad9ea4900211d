/*
 * Checks that quads copied from an earlier frame never outlive a change to what they show. Each
 * test draws an object for two frames, changes one thing, then builds a twin in the changed state
 * that has no earlier frame to copy from. One more frame draws both into the same list, and
 * DrawnQuads compares their quads one for one, after which the bounds are compared too. The sprite
 * test copies the renderer's properties to its twin, while the skeleton test copies the pose
 * arrays. The twin must be made after the change and before that last frame.
 */
using GirderHero.Platform;

namespace GirderHero.Tests.Models.Drawing;

/// <summary>
/// A sprite renderer and a skeleton's mesh copy their last frame's quads while nothing that places or paints them
/// changed: after each change their quads must be those of a twin made afresh in the changed state.
/// </summary>
public class KeptQuadsTests : ModelTest
{
    /// <summary>
    /// Each name needs its case in the test's switch. The switch has no default, so a name without
    /// one would compare two unchanged sprites and pass.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved", "parent moved", "parent scaled", "turned", "flipX", "flipY", "colour", "alpha to zero and back",
        "sprite", "size", "draw mode", "z",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_drawn_again_after_a_change_draws_what_a_fresh_one_would(string change)
    {
        MakeCamera(5f);
        var parent = new GameObject("Rig");
        parent.transform.position = new Vector3(1, -1, 0);
        // Made before the first frames but used only by the "sprite" case: it is twice as high as
        // the first sprite and has its pivot off centre, so corners, texture and bounds all
        // change.
        var tall = BlankSprite(32, 64, 0.25f, 0.5f, "tall");
        var sr = Make(parent, BlankSprite(), new Vector3(0.5f, 0.25f, 0));
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(2.5f, 1.5f);
        sr.color = new Color(1, 0.5f, 0.25f, 0.75f);
        Frames(2); // drawn once, then copied

        switch (change)
        {
            case "moved": sr.transform.localPosition = new Vector3(-2, 1.5f, 0); break;
            case "parent moved": parent.transform.position = new Vector3(-3, 2, 0); break;
            case "parent scaled": parent.transform.localScale = new Vector3(1.5f, 0.5f, 1); break;
            case "turned": sr.transform.localEulerAngles = new Vector3(0, 0, 30); break;
            case "flipX": sr.flipX = true; break;
            case "flipY": sr.flipY = true; break;
            case "colour": sr.color = new Color(0.2f, 1, 1, 0.75f); break;
            // A frame at zero alpha must leave no quads. The colour then set differs from the
            // first one in red as well as alpha, so quads kept from before the fade would not
            // match the twin's.
            case "alpha to zero and back":
                sr.color = new Color(1, 0.5f, 0.25f, 0);
                Frames(1);
                Assert.Empty(Quads(sr));
                sr.color = new Color(0.9f, 0.5f, 0.25f, 1);
                break;
            case "sprite": sr.sprite = tall; break;
            case "size": sr.size = new Vector2(1.25f, 3); break;
            case "draw mode": sr.drawMode = SpriteDrawMode.Simple; break;
            // Only z differs from the starting place (0.5, 0.25, 0).
            case "z": sr.transform.localPosition = new Vector3(0.5f, 0.25f, 4); break;
        }
        // The twin hangs under the same parent, so a moved or scaled parent reaches it without
        // being copied. Everything set on the renderer itself has to be copied here: a property
        // left out would make the two differ for a reason that has nothing to do with kept quads.
        var twin = Make(parent, sr.sprite!, sr.transform.localPosition);
        twin.transform.localEulerAngles = sr.transform.localEulerAngles;
        twin.drawMode = sr.drawMode; twin.size = sr.size; twin.color = sr.color; twin.flipX = sr.flipX; twin.flipY = sr.flipY;
        Frames(1);

        DrawnQuads.AssertSame(Quads(twin), Quads(sr));
        Assert.Equal(twin.bounds.min, sr.bounds.min);
        Assert.Equal(twin.bounds.max, sr.bounds.max);
    }

    /// <summary>
    /// The times used for the pose cases come from the keys of "run" in WriteTwoPartRig: the body's
    /// sprite changes at 0.25, and the arm turns and fades between 0.1 and 0.3.
    /// </summary>
    public static TheoryData<string> PoseChanges => new()
    {
        "bones move", "sprite swapped", "part fades", "colour", "faded out and back", "flipped", "moved", "parent moved",
        "asset read again",
    };

    /// <summary>A skeleton's mesh is kept while its pose, colour and place are the same: after a change it draws what a twin posed alike draws.</summary>
    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void A_skeleton_drawn_again_after_a_change_draws_what_a_fresh_one_would(string change)
    {
        MakeCamera(5f);
        var parent = new GameObject("Rig");
        parent.transform.position = new Vector3(1, -1, 0);
        var data = WriteTwoPartRig();
        var sa = MakePlayer(parent, data, new Vector3(0.5f, 0.25f, 0));
        var run = data.FindAnimation("run");
        // At 0.05 the arm has not reached its first key and the body still shows its first sprite,
        // so each later pose differs from this one.
        sa.skeleton.Apply(run, 0.05f);
        Frames(2); // drawn once, then copied

        var sk = sa.skeleton;
        switch (change)
        {
            case "bones move": sk.Apply(run, 0.15f); break;
            // 0.26 lies just past the key at 0.25 that gives the body the sprite run_1.
            case "sprite swapped": sk.Apply(run, 0.26f); break;
            case "part fades": sk.Apply(run, 0.2f); break;
            case "colour": sk.color = new Color(1, 0.5f, 0.25f, 0.75f); break;
            case "faded out and back":
                sk.A = 0;
                Frames(1);
                Assert.Empty(Quads(sa.GetComponent<MeshRenderer>()));
                sk.A = 0.5f;
                break;
            case "flipped": sk.FlipX = true; break;
            case "moved": sa.transform.localPosition = new Vector3(-2, 1.5f, 0); break;
            case "parent moved": parent.transform.position = new Vector3(-3, 2, 0); break;
            case "asset read again": sa.Initialize(overwrite: true); break;
        }
        // Taken from the player again because the "asset read again" case initializes it anew; the
        // twin must copy the skeleton the player holds now.
        sk = sa.skeleton;
        var twin = MakePlayer(parent, data, sa.transform.localPosition);
        var tk = twin.skeleton;
        // The pose is copied array by array and not applied from "run", so the twin matches
        // whatever the case left behind. Both skeletons come from the same data, which gives their
        // arrays the same lengths.
        Array.Copy(sk.position, tk.position, sk.position.Length); Array.Copy(sk.rotation, tk.rotation, sk.rotation.Length);
        Array.Copy(sk.scale, tk.scale, sk.scale.Length); Array.Copy(sk.alpha, tk.alpha, sk.alpha.Length);
        Array.Copy(sk.sprite, tk.sprite, sk.sprite.Length);
        // The copies went straight into the arrays, so the world transforms have to be worked out
        // from them before the frame draws.
        tk.UpdateWorldTransform();
        // FlipX and A are not copied by name: the flipped and faded cases reach the twin through
        // ScaleX and color.
        tk.color = sk.color; tk.ScaleX = sk.ScaleX; tk.ScaleY = sk.ScaleY;
        Frames(1);

        var (mr, twinMr) = (sa.GetComponent<MeshRenderer>(), twin.GetComponent<MeshRenderer>());
        DrawnQuads.AssertSame(Quads(twinMr), Quads(mr));
        Assert.Equal(twinMr.bounds.min, mr.bounds.min);
        Assert.Equal(twinMr.bounds.max, mr.bounds.max);
    }

    /// <summary>A player that holds its pose (disabled), so only the test poses it.</summary>
    private static SkeletonAnimation MakePlayer(GameObject parent, SkeletonData data, Vector3 local)
    {
        // The caller reads the skeleton straight after this returns, before a frame has run, so
        // the data asset must be set here.
        var go = new GameObject("Skinned");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = data;
        sa.enabled = false;
        return sa;
    }

    /// <summary>
    /// Reads the list of the latest frame, so call it after Frames. A skeleton's quads belong to
    /// its MeshRenderer, not to its SkeletonAnimation.
    /// </summary>
    private static DrawQuad[] Quads(Component owner) => DrawnQuads.Of(DrawList.current.World, owner);

    /// <summary>
    /// The place is local to the parent: SetParent with false does not keep the world position, and
    /// localPosition is set after it.
    /// </summary>
    private static SpriteRenderer Make(GameObject parent, Sprite sprite, Vector3 local)
    {
        var go = new GameObject("Part");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }

}
