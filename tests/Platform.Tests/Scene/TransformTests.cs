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

    /// <summary>
    /// World values are cached and dropped lazily; whatever was read before, every read must match the
    /// locals composed from scratch. Random moves, reads and re-parentings on a small tree.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_poses_follow_every_change_above_them_in_any_order_of_reads(int seed)
    {
        var random = new Random(seed);
        var nodes = new List<Transform>();
        for (var i = 0; i < 8; i++)
        {
            var parent = i == 0 ? null : nodes[random.Next(i)];
            nodes.Add(new GameObject("n" + i, parent).Transform);
        }

        for (var op = 0; op < 400; op++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(4))
            {
                case 0:
                    node.SetLocalPositionAndRotation(
                        new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4)),
                        QuaternionMath.Euler(random.Next(360), random.Next(360), 0));
                    break;
                case 1:
                    node.LocalScale = new Vector3(random.Next(1, 3));
                    break;
                case 2:
                    var parent = nodes[random.Next(nodes.Count)];
                    if (!parent.IsChildOf(node))
                    {
                        node.SetParent(random.Next(4) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    }

                    break;
                default:
                    var expected = ComposedLocalToWorld(node);
                    AssertClose(expected.Translation, node.Position, 1e-3f);
                    AssertClose(Vector3.Transform(Vector3.UnitX, expected) - expected.Translation, node.TransformVector(Vector3.UnitX), 1e-3f);
                    break;
            }
        }
    }

    private static Matrix4x4 ComposedLocalToWorld(Transform node)
    {
        var matrix = Matrix4x4.Identity;
        for (var at = node; at != null; at = at.Parent)
        {
            matrix *= Matrix4x4.CreateScale(at.LocalScale) * Matrix4x4.CreateFromQuaternion(at.LocalRotation) * Matrix4x4.CreateTranslation(at.LocalPosition);
        }

        return matrix;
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

    /// <summary>The world matrix is scale, then rotation, then translation, composed down the hierarchy, to the last bit.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, -45f, 110f, 2f, 0.5f, 3f)]
    [InlineData(-170f, 89f, 5f, -1f, 2f, 0.25f)]
    public void The_world_matrix_matches_the_product_of_scale_rotation_and_translation(float pitch, float yaw, float roll, float scaleX, float scaleY, float scaleZ)
    {
        var parent = MakeParent();
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        var rotation = QuaternionMath.Euler(pitch, yaw, roll);
        var scale = new Vector3(scaleX, scaleY, scaleZ);
        child.LocalPosition = new Vector3(1.5f, -0.25f, 4f);
        child.LocalRotation = rotation;
        child.LocalScale = scale;

        static Matrix4x4 Product(Transform t) => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

        Assert.Equal(Product(parent), parent.LocalToWorldMatrix);
        Assert.Equal(Product(child) * Product(parent), child.LocalToWorldMatrix);
    }
}
