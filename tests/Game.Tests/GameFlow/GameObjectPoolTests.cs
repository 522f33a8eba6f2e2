/*
 * Checks a pool that makes a fixed number of clones from a template under a root object and hands
 * them out in rotation. The numbered names from SparkTemplate let the tests tell which clone came
 * back. Teardown has two steps, DestroyObjects for the clones and DestroyPool for the root, and
 * both take effect when a frame runs.
 */
using Engine;
using Utilities;

namespace Game.Tests.GameFlow;

public sealed class GameObjectPoolTests
{
    private sealed class Spark : Component
    {
    }

    /// <summary>
    /// The counter is captured by the factory, so clones of one template are numbered from 0, and a
    /// new template starts again at 0.
    /// </summary>
    private static Template SparkTemplate()
    {
        var made = 0;
        return new Template("Spark", () =>
        {
            var spark = new GameObject("Spark " + made++);
            spark.AddComponent<Spark>();
            return spark;
        });
    }

    /// <summary>
    /// Three clones and seven picks go round twice and then start a third round, so the seventh
    /// pick is "Spark 0" again.
    /// </summary>
    [Theory]
    [InlineData(3, 7, "Spark 0,Spark 1,Spark 2,Spark 0,Spark 1,Spark 2,Spark 0")]
    [InlineData(1, 2, "Spark 0,Spark 0")]
    public void Hands_out_the_clones_in_turn(int poolNum, int picks, string expected)
    {
        using var world = new HeadlessTestWorld();
        var parent = new GameObject("Debris").Transform;
        var pool = new GameObjectPool<Spark>(SparkTemplate(), poolNum, parent);

        // The query is lazy: the picks happen when string.Join walks it, and walking it a second
        // time would advance the pool further.
        var picked = Enumerable.Range(0, picks).Select(_ => pool.PickObject()!.Name);

        Assert.Equal(expected, string.Join(",", picked));
        Assert.Same(parent, pool.RootObj.Transform.Parent);
        // Seven picks still leave three children, so an exhausted round reuses clones and does not
        // create more.
        Assert.Equal(poolNum, pool.RootObj.Transform.ChildCount);
    }

    [Fact]
    public void An_empty_pool_hands_out_nothing()
    {
        using var world = new HeadlessTestWorld();
        var pool = new GameObjectPool<Spark>(SparkTemplate(), 0);

        Assert.Null(pool.PickObject());
    }

    [Fact]
    public void DestroyObjects_destroys_the_clones_at_the_end_of_the_frame_and_DestroyPool_the_root()
    {
        using var world = new HeadlessTestWorld();
        var pool = new GameObjectPool<Spark>(SparkTemplate(), 2);

        pool.DestroyObjects();
        Assert.All(pool.PoolObjects, spark => Assert.False(spark.IsDestroyed));
        world.RunFrames(1);
        Assert.All(pool.PoolObjects, spark => Assert.True(spark.GameObject.IsDestroyed));
        // The list keeps its entries after the clones are destroyed, so a caller must not take the
        // count as a number of live objects.
        Assert.Equal(2, pool.PoolObjects.Count);

        pool.DestroyPool();
        world.RunFrames(1);
        Assert.True(pool.RootObj.IsDestroyed);
    }

    [Fact]
    public void A_template_without_the_component_is_refused()
    {
        using var world = new HeadlessTestWorld();
        var bare = new Template("Bare", () => new GameObject("Bare"));

        Assert.Throws<InvalidOperationException>(() => new GameObjectPool<Spark>(bare, 1));
    }
}
