using System.Numerics;
using Engine;

namespace Platform.Tests.Scene;

public class TransformTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");
    }

    private static Transform MakeParent()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(3, -2, 5);
        parent.Rotation = QuaternionMath.Euler(10, 70, -20);
        parent.LocalScale = new Vector3(2, 2, 2);
        return parent;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = MakeParent();
        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.Rotation = QuaternionMath.Euler(0, 45, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertClose(new Vector3(1, 2, 3), child.Position);
            AssertSameRotation(QuaternionMath.Euler(0, 45, 0), child.Rotation);
            AssertClose(Vector3.One, child.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), child.LocalPosition);
            AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }

        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);
        Assert.DoesNotContain(child.GameObject, _test.World.Scene.RootObjects);
    }

    [Fact]
    public void World_and_local_round_trip_through_a_hierarchy()
    {
        var parent = MakeParent();
        var middle = new GameObject("middle", parent).Transform;
        middle.LocalPosition = new Vector3(0.5f, 1, -1);
        middle.LocalRotation = QuaternionMath.Euler(30, 0, 15);
        var point = new Vector3(-4, 7, 2.5f);

        AssertClose(point, middle.TransformPoint(middle.InverseTransformPoint(point)));
        AssertClose(point, middle.InverseTransformPoint(middle.TransformPoint(point)));
        var direction = Vector3.Normalize(new Vector3(1, 2, 3));
        AssertClose(direction, middle.InverseTransformDirection(middle.TransformDirection(direction)));

        middle.Position = point;
        AssertClose(point, middle.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        var versionBefore = child.Version;

        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = QuaternionMath.Euler(0, 90, 0);

        AssertClose(new Vector3(12, 0, 0), child.Position);
        Assert.NotEqual(versionBefore, child.Version);
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    [InlineData(-1, 0, 0, -1, 0, 0)]
    [InlineData(0, 0, -1, 0, 0, -1)]
    [InlineData(1, 1, 0, 0.7071068f, 0.7071068f, 0)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z, float fx, float fy, float fz)
    {
        var looker = new GameObject("looker").Transform;
        looker.Position = new Vector3(2, 0, 2);

        looker.LookAt(looker.Position + new Vector3(x, y, z));

        AssertClose(new Vector3(fx, fy, fz), looker.Forward);
        Assert.True(Vector3.Dot(looker.Up, Vector3.UnitY) >= -1e-5f);
        AssertClose(Vector3.Cross(looker.Up, looker.Forward), looker.Right);
    }

    [Fact]
    public void A_heading_of_90_degrees_about_y_faces_plus_x()
    {
        var fighter = new GameObject("fighter").Transform;

        fighter.Rotation = QuaternionMath.Euler(0, 90, 0);

        AssertClose(Vector3.UnitX, fighter.Forward);
        AssertClose(-Vector3.UnitZ, fighter.Right);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child", parent).Transform;

        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        var transform = new GameObject("t").Transform;

        Assert.Throws<ArgumentException>(() => transform.Position = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentException>(() => transform.Rotation = default);
    }
}
