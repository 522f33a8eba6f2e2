using Engine.Physics;

namespace Platform.Tests.Physics;

public class PhysicsThreadPolicyTests
{
    [Theory]
    [InlineData(0, 8, 1)]
    [InlineData(PhysicsThreadPolicy.MultiThreadedFrom - 1, 8, 1)]
    [InlineData(PhysicsThreadPolicy.MultiThreadedFrom, 8, PhysicsThreadPolicy.MultiThreadedFrom / PhysicsThreadPolicy.WorkPerThread)]
    [InlineData(PhysicsThreadPolicy.WorkPerThread * 5, 8, 5)]
    [InlineData(PhysicsThreadPolicy.WorkPerThread * 50, 8, 8)]
    [InlineData(PhysicsThreadPolicy.WorkPerThread * 50, 1, 1)]
    public void Threads_grow_with_the_work_up_to_the_limit(int work, int maxThreads, int expected)
    {
        Assert.Equal(expected, PhysicsThreadPolicy.ThreadsFor(work, maxThreads));
    }

    [Fact]
    public void A_scene_near_a_threshold_keeps_its_thread_count_and_a_lasting_change_is_taken()
    {
        var policy = new PhysicsThreadPolicy();
        var big = PhysicsThreadPolicy.WorkPerThread * 4;

        for (var i = 0; i < PhysicsThreadPolicy.HoldSteps * 4; i++)
        {
            Assert.Equal(1, policy.Next(i % 2 == 0 ? big : 0, 8));
        }

        var chosen = 0;
        for (var i = 0; i < PhysicsThreadPolicy.HoldSteps; i++)
        {
            chosen = policy.Next(big, 8);
        }

        Assert.Equal(4, chosen);
    }
}
