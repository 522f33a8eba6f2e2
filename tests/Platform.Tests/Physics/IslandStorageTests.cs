using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class IslandStorageTests
{
    private const int RowLength = 120;

    /// <summary>A row of overlapping boxes on the stage: after a step their contacts join them into one island.</summary>
    private static List<Rigidbody> CreateTouchingRow(PhysicsStage fixture)
    {
        var row = new List<Rigidbody>(RowLength);
        for (var i = 0; i < RowLength; i++)
        {
            row.Add(fixture.CreateBox("box" + i, new Vector3((i * 0.45f) - 27f, 0.5f, 0f), new Vector3(0.5f, 1f, 1f)));
        }

        fixture.Steps(2);
        return row;
    }

    [Fact]
    public void Releasing_unused_capacity_after_a_big_island_is_gone_gives_back_what_its_pooled_island_kept()
    {
        using var fixture = new PhysicsStage();
        var row = CreateTouchingRow(fixture);
        Assert.Equal(RowLength, row[0].Body!.Native.Island.Bodies.Count);

        foreach (var body in row)
        {
            body.GameObject.DestroyImmediate();
        }

        // Jitter2 pools the emptied island with room for the whole row.
        Assert.True(PooledIslandStorage.LargestCapacity(fixture.Physics) >= RowLength, $"pooled capacity {PooledIslandStorage.LargestCapacity(fixture.Physics)}");

        fixture.Physics.ReleaseUnusedCapacity();

        Assert.True(PooledIslandStorage.LargestCapacity(fixture.Physics) < 8, $"pooled capacity {PooledIslandStorage.LargestCapacity(fixture.Physics)}");
        // The world goes on as before: a new row joins up again.
        Assert.Equal(RowLength, CreateTouchingRow(fixture)[0].Body!.Native.Island.Bodies.Count);
    }
}
