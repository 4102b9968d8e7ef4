/*
 * Checks how a level number selects one of the four quality levels, that cost settings climb
 * between levels, and which renderers take a level's draw distance. Each test applies levels by
 * number and then reads the resulting global settings or scene renderers.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class QualityLevelsTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case starts on a newly booted engine.
    /// </summary>
    public QualityLevelsTests() => GameEngine.Engine.Boot(new EngineOptions { RethrowExceptions = true });

    [Theory]
    [InlineData(0, "Low")]
    [InlineData(3, "Ultra")]
    [InlineData(9, "Ultra")]
    [InlineData(-4, "Low")]
    public void A_level_number_beyond_the_four_uses_the_nearest_end(int level, string name)
    {
        QualityLevels.Apply(level);
        Assert.Equal(name, QualityLevels.Current.name);
        Assert.Equal(["Low", "Medium", "High", "Ultra"], QualitySettings.names);
    }

    [Fact]
    public void Each_level_up_costs_more()
    {
        var all = QualityLevels.All;
        for (int i = 1; i < all.Count; i++)
        {
            Assert.True(all[i].antiAliasing > all[i - 1].antiAliasing);
            Assert.True(all[i].drawDistance > all[i - 1].drawDistance);
            Assert.True(all[i].particleBudget > all[i - 1].particleBudget);
        }
        Assert.False(all[0].screenEffects);
        Assert.True(all[^1].screenEffects && all[^1].skidMarks);
    }

    [Fact]
    public void Only_marked_scenery_takes_the_draw_distance_of_the_level()
    {
        var tree = new GameObject("Tree");
        // The marker sits on the parent while the renderer checked is on the child, so the scale
        // has to reach down the hierarchy.
        tree.AddComponent<DistanceCulled>().distanceScale = 0.5f;
        var leaves = new GameObject("Leaves");
        leaves.transform.SetParent(tree.transform);
        var leavesRenderer = leaves.AddComponent<MeshRenderer>();
        var road = new GameObject("Road").AddComponent<MeshRenderer>();

        QualityLevels.Apply(1);
        Assert.Equal(QualityLevels.All[1].drawDistance * 0.5f, leavesRenderer.drawDistance);
        Assert.Equal(0f, road.drawDistance);

        // Applying a second level shows the distance comes from that level times 0.5, not from the
        // value already scaled.
        QualityLevels.Apply(3);
        Assert.Equal(QualityLevels.All[3].drawDistance * 0.5f, leavesRenderer.drawDistance);
    }
}
