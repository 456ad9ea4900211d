using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace GirderHero.Platform;

/// <summary>
/// Which pairs of colliders may touch in one engine's world: the layer matrix (from the settings, changed at run
/// time through <see cref="Physics2D"/>) and pairs of colliders kept apart. Aether asks it before it makes a
/// pair, so a pair that may not touch never becomes a contact; a rule that changes is applied at the next step.
/// Before that, each fixture's Aether categories (its layer's bit, and the layers it may meet) let Aether refuse
/// pairs of layers that can never touch without calling back: barrel against barrel, a thousand times a step.
/// </summary>
internal sealed class CollisionFilter
{
    private readonly PhysicsWorld physics;

    /// <summary>The layer matrix: bit b of masks[a] set = layers a and b collide.</summary>
    internal readonly int[] masks = NewMasks();
    // the rules as the last step applied them
    private readonly int[] stepMasks = NewMasks();
    private bool matrixRead;

    /// <summary>
    /// The rules the categories state: bit b of categoryMasks[a] set = layers a and b may collide. The settings'
    /// pairs, both ways, and every pair turned on at run time since: a pair the settings keep apart and code lets
    /// meet is left to <see cref="Allowed"/> from then on, so switching it again costs the fixtures nothing.
    /// Always holds every pair <see cref="masks"/> allows at the step, so the categories never refuse one.
    /// </summary>
    private readonly int[] categoryMasks = NewMasks();
    /// <summary>A layer's fixtures' <c>CollidesWith</c>, from <see cref="categoryMasks"/>.</summary>
    private readonly Category[] collidesWith = Enumerable.Repeat(Category.All, 32).ToArray();

    // room from the start: a barrel dropping down a ladder ignores its girder for a moment
    private readonly HashSet<long> ignoredPairs = new(16);
    private readonly List<long> pairScratch = new(8);

    internal CollisionFilter(PhysicsWorld physics) => this.physics = physics;

    private static int[] NewMasks()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool Allowed(Collider2D a, Collider2D b)
    {
        var ga = a.owner; var gb = b.owner;
        if (ga is null || gb is null) return false;
        if ((masks[ga.layer & 31] & (1 << (gb.layer & 31))) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Aether's pair filter: solid pairs the rules allow (trigger pairs are the contact tracker's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool SolidPairMayTouch(Fixture fa, Fixture fb) =>
        !fa.IsSensor && !fb.IsSensor && Allowed((Collider2D)fa.Tag, (Collider2D)fb.Tag);

    /// <summary>Aether's own category test, for the trigger pairs it never sees: false = the layers can never touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool CategoriesMeet(Fixture fa, Fixture fb) =>
        (fa.CollidesWith & fb.CollisionCategories) != 0 && (fb.CollidesWith & fa.CollisionCategories) != 0;

    /// <summary>Aether's pre-solve: a contact whose pair a rule now keeps apart does nothing this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PreSolve(Contact c, ref Manifold old)
    {
        if (!Allowed((Collider2D)c.FixtureA.Tag, (Collider2D)c.FixtureB.Tag)) c.Enabled = false;
    }

    // ---- ignored pairs ----

    private static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal void SetIgnore(Collider2D a, Collider2D b, bool ignore)
    {
        bool changed = ignore ? ignoredPairs.Add(PairKey(a, b)) : ignoredPairs.Remove(PairKey(a, b));
        if (!changed) return;
        Refilter(a);
        Wake(a); Wake(b);
    }

    internal bool IsIgnored(Collider2D a, Collider2D b) => ignoredPairs.Contains(PairKey(a, b));

    internal void ForgetIgnores(Collider2D c)
    {
        if (ignoredPairs.Count == 0) return;
        long id = (uint)c.GetInstanceID();
        // no predicate: a closure per destroyed collider would allocate
        pairScratch.Clear();
        foreach (long k in ignoredPairs)
            if ((k >> 32) == id || (k & 0xffffffffL) == id) pairScratch.Add(k);
        for (int i = 0; i < pairScratch.Count; i++) ignoredPairs.Remove(pairScratch[i]);
        pairScratch.Clear();
    }

    private static void Wake(Collider2D c)
    {
        var b = c.host;
        if (b != null && b.BodyType != BodyType.Static) b.Awake = true;
    }

    // ---- the layer matrix ----

    /// <summary>The matrix as the settings give it, read on the engine's first look at it.</summary>
    internal void EnsureMatrix()
    {
        if (!matrixRead) ReadSettingsMatrix();
    }

    /// <summary>
    /// Changes the rule for a pair of layers. The change applies at the next step, so the work it needs (the
    /// pairs filtered again, the bodies against the other layer woken) is done there, once, however often the
    /// rule flips before it: barrels switch the barrel / girder pair from every barrel's fixed update.
    /// </summary>
    internal void SetLayerPair(int a, int b, bool collide)
    {
        EnsureMatrix();
        if (collide) { masks[a] |= 1 << b; masks[b] |= 1 << a; }
        else { masks[a] &= ~(1 << b); masks[b] &= ~(1 << a); }
    }

    /// <summary>Applies the pairs of layers whose rule changed since the last step.</summary>
    internal void ApplyLayerRuleChanges()
    {
        for (int a = 0; a < 32; a++)
        {
            int changed = masks[a] ^ stepMasks[a];
            if (changed == 0) continue;
            for (int b = a; b < 32; b++)
            {
                if ((changed & (1 << b)) == 0) continue;
                if ((masks[a] & (1 << b)) != 0 && (categoryMasks[a] & (1 << b)) == 0) LetCategoriesMeet(a, b);
                ApplyLayerRuleChange(a, b);
            }
        }
        Array.Copy(masks, stepMasks, 32);
    }

    /// <summary>A pair of layers the categories kept apart may collide now: the categories let it meet for good.</summary>
    private void LetCategoriesMeet(int a, int b)
    {
        categoryMasks[a] |= 1 << b; categoryMasks[b] |= 1 << a;
        collidesWith[a] = CollidesWithOf(categoryMasks[a]);
        collidesWith[b] = CollidesWithOf(categoryMasks[b]);
        var colliders = physics.colliders;
        var bodies = physics.bodies;
        for (int i = 0; i < colliders.Count; i++) CategorizeOn(colliders[i], a, b);
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].attached;
            for (int k = 0; k < list.Count; k++) if (list[k].onBodyObject) CategorizeOn(list[k], a, b);
        }
    }

    private void CategorizeOn(Collider2D c, int a, int b)
    {
        var go = c.owner;
        if (go is null) return;
        int l = go.layer & 31;
        if (l == a || l == b) Categorize(c);
    }

    /// <summary>A layer's <c>CollidesWith</c>: Aether has 31 bits, so layer 31 shares layer 30's.</summary>
    private static Category CollidesWithOf(int mask) => (Category)((mask & 0x7FFFFFFF) | (int)(((uint)mask >> 1) & 0x40000000));

    private static Category CategoryOf(int layer) => (Category)(1 << Math.Min(layer & 31, 30));

    /// <summary>
    /// Gives a collider's fixtures on a body their layer's categories. A fixture off its body keeps what it had
    /// and is given them when built again (Aether refilters a fixture whose categories change, which needs its body).
    /// </summary>
    internal void Categorize(Collider2D c)
    {
        var go = c.owner;
        if (go is null) return;
        int layer = go.layer & 31;
        var category = CategoryOf(layer);
        var with = collidesWith[layer];
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i];
            if (f?.Body == null) continue;
            // each setter refilters when the value changes, so a kept fixture whose layer is the same costs nothing
            f.CollisionCategories = category;
            f.CollidesWith = with;
        }
    }

    private void ApplyLayerRuleChange(int a, int b)
    {
        var colliders = physics.colliders;
        var bodies = physics.bodies;
        // one side's fixtures are enough: their contacts with the other side are looked at again, and their
        // proxies are touched so pairs that may now touch are made
        int side = CountOnLayer(a) <= CountOnLayer(b) ? a : b;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].owner?.layer == side) Refilter(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].attached;
            for (int k = 0; k < list.Count; k++) if (list[k].onBodyObject && list[k].owner?.layer == side) Refilter(list[k]);
        }
        // bodies resting on (or sleeping against) the other layer must notice
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || rb.body.BodyType == BodyType.Static) continue;
            var list = rb.attached;
            for (int k = 0; k < list.Count; k++)
            {
                int l = list[k].gameObject.layer; // an attached collider is built, so on an object
                if (l == a || l == b) { rb.body.Awake = true; break; }
            }
        }
    }

    /// <summary>An object moved to another layer: its colliders' pairs are filtered again.</summary>
    internal void LayerChanged(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider2D c && c.fixtureCount > 0) { Categorize(c); Refilter(c); Wake(c); }
    }

    private int CountOnLayer(int layer)
    {
        var colliders = physics.colliders;
        var bodies = physics.bodies;
        int n = 0;
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].owner?.layer == layer) n++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].attached;
            for (int k = 0; k < list.Count; k++) if (list[k].onBodyObject && list[k].owner?.layer == layer) n++;
        }
        return n;
    }

    /// <summary>
    /// Makes Aether ask the pair filter again for a collider's fixtures at the next step: their contacts are
    /// flagged and their proxies touched. Aether does that when a fixture's collision group changes, so the group
    /// is changed and put back.
    /// </summary>
    internal void Refilter(Collider2D c)
    {
        for (int i = 0; i < c.fixtureCount; i++)
        {
            var f = c.fixtures[i];
            if (f?.Body?.World == null) continue;
            short g = f.CollisionGroup;
            f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
            f.CollisionGroup = g;
            physics.pairsDirty = true; // the touched proxies' pairs are made before the next step's contacts
        }
    }

    /// <summary>The settings were applied again: an engine that has read the matrix reads it anew.</summary>
    internal void SettingsApplied()
    {
        if (matrixRead) ReadSettingsMatrix();
    }

    /// <summary>Takes the settings' collision matrix as the one runs start from (run-time changes are dropped).</summary>
    internal void ReadSettingsMatrix()
    {
        matrixRead = true;
        for (int i = 0; i < 32; i++) masks[i] = stepMasks[i] = ProjectSettings.GetCollisionMask(i);
        // both ways: the exact test asks masks[a] for b, in whichever order Aether gives the pair
        for (int a = 0; a < 32; a++)
        {
            int m = masks[a];
            for (int b = 0; b < 32; b++) if ((masks[b] & (1 << a)) != 0) m |= 1 << b;
            categoryMasks[a] = m;
        }
        for (int a = 0; a < 32; a++) collidesWith[a] = CollidesWithOf(categoryMasks[a]);
        var bodies = physics.bodies;
        var colliders = physics.colliders;
        for (int i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        for (int i = 0; i < colliders.Count; i++) { Categorize(colliders[i]); Refilter(colliders[i]); }
        for (int i = 0; i < bodies.Count; i++)
            foreach (var c in bodies[i].attached) if (c.onBodyObject) { Categorize(c); Refilter(c); }
    }
}
