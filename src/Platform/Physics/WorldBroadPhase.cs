using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace GirderHero.Platform;

/// <summary>
/// A world's broad phase: Aether's own tree, passed through. A new world starts on a scratch tree, on which it
/// makes the contacts its pool keeps, and then swaps in a fresh tree before any fixture of the game joins: the
/// pairs made for the pool leave no mark on the tree the game uses, so its fixtures get the proxy ids (and with
/// them the order of pairs) of a world that never had them.
/// </summary>
internal sealed class WorldBroadPhase : IBroadPhase
{
    private DynamicTreeBroadPhase tree = new();

    /// <summary>Drops the scratch tree (empty by then) for a fresh one.</summary>
    internal void EndScratch()
    {
        if (tree.ProxyCount != 0) throw new InvalidOperationException("the scratch broad phase still holds proxies");
        tree = new DynamicTreeBroadPhase();
    }

    public int ProxyCount => tree.ProxyCount;
    public void UpdatePairs(BroadphaseDelegate callback) => tree.UpdatePairs(callback);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestOverlap(proxyIdA, proxyIdB);
    public int AddProxy(ref AABB aabb) => tree.AddProxy(ref aabb);
    public void RemoveProxy(int proxyId) => tree.RemoveProxy(proxyId);
    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement) => tree.MoveProxy(proxyId, ref aabb, displacement);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => tree.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => tree.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVec newOrigin) => tree.ShiftOrigin(newOrigin);
}
