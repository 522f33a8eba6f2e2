/*
 * Checks the axis-aligned box type Bounds: how it derives its measures, how it grows, and how it
 * answers containment, overlap and distance queries. Most tests start from one shared unit box
 * spanning 0 to 1 on each axis, so expected values can be read straight off the coordinates.
 * Vectors are mostly compared exactly, because the inputs are chosen to be exact in floating
 * point.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Math;

public class BoundsTests
{
    /// <summary>
    /// Shared by the tests, so it must keep its value. Encapsulate and Expand are called on a local
    /// b, which protects this box only as long as Bounds is a value type.
    /// </summary>
    private static readonly Bounds UnitBox = Bounds.FromMinMax(Vector3.Zero, Vector3.One);

    [Fact]
    public void FromMinMax_derives_center_size_and_extents()
    {
        Bounds b = Bounds.FromMinMax(new Vector3(-1, 0, 2), new Vector3(3, 2, 6));

        Assert.Equal(new Vector3(1, 1, 4), b.Center);
        Assert.Equal(new Vector3(4, 2, 4), b.Size);
        Assert.Equal(new Vector3(2, 1, 2), b.Extents);
        Assert.Equal(new Vector3(-1, 0, 2), b.Min);
        Assert.Equal(new Vector3(3, 2, 6), b.Max);
    }

    [Fact]
    public void Encapsulate_grows_to_hold_points_and_boxes()
    {
        Bounds b = UnitBox;
        // Each axis grows on its own: x raises the max to 2, y lowers the min to -1, and z = 0.5
        // already fits.
        b.Encapsulate(new Vector3(2, -1, 0.5f));
        Assert.Equal(new Vector3(0, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 1, 1), b.Max);

        b.Encapsulate(Bounds.FromMinMax(new Vector3(-3, 0, 0), new Vector3(-2, 0, 5)));
        Assert.Equal(new Vector3(-3, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 1, 5), b.Max);

        // A point already inside must not shrink or move the box.
        b.Encapsulate(new Vector3(0, 0, 0));
        Assert.Equal(new Vector3(-3, -1, 0), b.Min);
    }

    [Fact]
    public void Expand_grows_size_by_amount()
    {
        Bounds b = UnitBox;
        // The amount is added to the full size, so each face moves by half of it: size 1 + 2 = 3
        // about an unchanged center.
        b.Expand(2f);
        Assert.Equal(new Vector3(3, 3, 3), b.Size);
        Assert.Equal(new Vector3(0.5f), b.Center);

        b.Expand(new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(4, 3, 3), b.Size);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 0.5f, 0f, true)]
    [InlineData(1.01f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, -0.01f, 0.5f, false)]
    public void Contains_includes_faces(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));

    /// <summary>
    /// The second box has size 1, so a center at x = 1.5 spans 1 to 2 and shares the face at 1,
    /// while 1.6 starts at 1.1 and misses.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, 0.5f, true)]   // touching faces
    [InlineData(1.6f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.5f, -1f, false)]
    public void Intersects_unit_cube_at(float cx, float cy, float cz, bool expected) =>
        Assert.Equal(expected, UnitBox.Intersects(new Bounds(new Vector3(cx, cy, cz), Vector3.One)));

    /// <summary>
    /// The closest point is the input clamped per axis, and a point inside is its own closest
    /// point. For (-1, 2, 0.5) the clamp gives (0, 1, 0.5), so the squared distance is 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(3f, 0.5f, 0.5f, 1f, 0.5f, 0.5f, 4f)]
    [InlineData(-1f, 2f, 0.5f, 0f, 1f, 0.5f, 2f)]
    [InlineData(2f, 2f, 2f, 1f, 1f, 1f, 3f)]
    public void Closest_point_and_sqr_distance(float px, float py, float pz, float cx, float cy, float cz, float sqrDistance)
    {
        var point = new Vector3(px, py, pz);

        Assert.Equal(new Vector3(cx, cy, cz), UnitBox.ClosestPoint(point));
        Assert.Equal(sqrDistance, UnitBox.SqrDistance(point), 5);
    }
}
