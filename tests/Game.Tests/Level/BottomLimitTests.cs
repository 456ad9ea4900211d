/*
 * Loads each available level scene and compares collider bounds: the non-trigger colliders on the
 * Ground layer give the level's lowest edge and its left and right ends, and the bottom limit's
 * trigger box must lie under and across them.
 */
using GirderHero.Game;
using GirderHero.Platform;

namespace GirderHero.Tests.Level;

/// <summary>Every level of the build has a bottom limit under its lowest girder, across the whole level.</summary>
public class BottomLimitTests : LevelTest
{
    /// <summary>The level scenes of the build list (indices 1 to 5) whose files exist.</summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var scenes = ProjectSettings.scenes;
        // A build list shorter than six entries ends the loop early, and an index whose scene file
        // is missing yields no case instead of a failure.
        for (int i = 1; i <= 5 && i < scenes.Count; i++)
            if (File.Exists(Assets.FullPath(scenes[i], SceneManager.SceneExtension))) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_has_a_bottom_limit_under_its_lowest_girder(int buildIndex)
    {
        StartLevel(buildIndex, waitForReveal: false);
        int ground = LayerMask.NameToLayer("Ground");
        var girders = EngineObject.FindObjectsOfType<Collider2D>()
            .Where(c => c.gameObject.layer == ground && !c.isTrigger).Select(c => c.bounds).ToArray();
        Assert.NotEmpty(girders);
        // Min and Max throw on an empty sequence, so the check for girders has to come first.
        float lowest = girders.Min(b => b.min.y), left = girders.Min(b => b.min.x), right = girders.Max(b => b.max.x);

        var limits = EngineObject.FindObjectsOfType<LimitBottom>();
        Assert.True(limits.Length > 0, $"level {buildIndex} has no bottom limit");
        // Single fails unless exactly one of the limits carries a collider.
        var limit = limits.Select(l => l.GetComponent<Collider2D>()).Single(c => c != null);
        Assert.True(limit.isTrigger);
        var box = limit.bounds;
        Assert.True(box.max.y < lowest, $"level {buildIndex}: the limit's top {box.max.y} is not under the lowest girder {lowest}");
        Assert.True(box.min.x <= left && box.max.x >= right, $"level {buildIndex}: the limit does not span x {left} .. {right}");
    }
}
