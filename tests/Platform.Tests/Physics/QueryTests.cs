/*
 * Checks what rays, overlap volumes and closest-point queries report about colliders placed at
 * known coordinates, so each expected distance or count follows from the geometry. Most scenes use
 * static boxes and need steps only where colliders leave and re-enter or a body has to settle. Two
 * tests switch colliders off and on to change their order in the broad phase, and require results
 * to follow creation order all the same.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void A_ray_reports_the_nearest_solid_hit_and_skips_triggers_and_masked_layers()
    {
        using var fixture = new PhysicsStage();
        // The zone spans y 2 to 4, right above the box, so the ray meets it first and the default
        // query has to pass through it.
        fixture.CreateStatic("zone", new Vector3(0, 3, 0), new Vector3(2, 2, 2), trigger: true);
        var box = fixture.CreateStatic("box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        box.GameObject.Layer = 5;

        Assert.True(fixture.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
        // From y = 10 down to the box's top face at y = 2.
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 2, 0), hit.Point, new Vector3Tolerance(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Tolerance(1e-3f));

        // The mask clears only bit 5, the box's layer, which leaves the stage as the next solid
        // hit.
        Assert.True(fixture.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, layerMask: ~(1 << 5)));
        Assert.Same(fixture.Stage, hit.Collider);

        Assert.True(fixture.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit, hitTriggers: true));
        Assert.True(hit.Collider.IsTrigger);

        // Five units end at y = 5, still above the zone's top at 4.
        Assert.False(fixture.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, maxDistance: 5f));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void A_ray_meeting_colliders_at_the_same_distance_reports_the_first_created(int reentering)
    {
        using var fixture = new PhysicsStage(withStage: false);
        // Top faces in one plane, overlapping where the ray comes down: both are hit 8 units away.
        var boxes = new[]
        {
            fixture.CreateStatic("first", new Vector3(0, 1, 0), new Vector3(2, 2, 2)),
            fixture.CreateStatic("second", new Vector3(0.5f, 1, 0.25f), new Vector3(2, 2, 2)),
        };
        // -1 leaves both boxes as created; 0 or 1 picks the one to take out and put back.
        if (reentering >= 0)
        {
            // Leaving and re-entering puts it behind the other in the broad phase's tree.
            boxes[reentering].GameObject.SetActive(false);
            // Runs a step with the box absent; without it the box would go off and on with no
            // simulation in between.
            fixture.Steps(1);
            boxes[reentering].GameObject.SetActive(true);
        }

        fixture.Steps(1);

        // The point x = 0.25, z = 0.1 lies inside both top faces, away from their edges, so
        // neither box wins by being nearer.
        Assert.True(fixture.Physics.Raycast(new Vector3(0.25f, 10, 0.1f), -Vector3.UnitY, out var hit));
        Assert.Same(boxes[0], hit.Collider);
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_and_box_find_exactly_the_touching_colliders()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var near = fixture.CreateStatic("near", new Vector3(1.2f, 0, 0), Vector3.One);
        fixture.CreateStatic("far", new Vector3(4f, 0, 0), Vector3.One);
        var results = new List<Collider>();

        // The near box starts at x = 0.7, within the radius of 1; the far one starts at x = 3.5.
        Assert.Equal(1, fixture.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Same(near, results[0]);

        results.Clear();
        // The vector holds half extents: upright, the box reaches x = 0.6 and misses the near face
        // at 0.7. Turned by 45 degrees, its corner reaches 0.6·√2 ≈ 0.85 and touches.
        Assert.Equal(0, fixture.Physics.OverlapBox(Vector3.Zero, new Vector3(0.6f), Quaternion.Identity, results));
        Assert.Equal(1, fixture.Physics.OverlapBox(Vector3.Zero, new Vector3(0.6f), QuaternionMath.AngleAxis(45f, Vector3.UnitZ), results));
    }

    [Fact]
    public void Overlaps_list_colliders_in_creation_order_whatever_order_they_entered_the_broad_phase()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var boxes = new List<Collider>();
        for (var i = 0; i < 12; i++)
        {
            // Four columns and three rows, 1.5 apart, centred on (2.25, 0, 1.5). The farthest box
            // centre is about 2.7 from there, so both queries below cover all twelve.
            boxes.Add(fixture.CreateStatic("box" + i, new Vector3(i % 4 * 1.5f, 0, i / 4 * 1.5f), Vector3.One));
        }

        // Leaving and re-entering in another order rebuilds the broad phase's tree in that order.
        for (var i = 1; i < boxes.Count; i += 2)
        {
            boxes[i].GameObject.SetActive(false);
        }

        fixture.Steps(1);
        // Puts back the odd boxes from 11 down to 1. This meets the same boxes as the loop above
        // only while the count is even.
        for (var i = boxes.Count - 1; i > 0; i -= 2)
        {
            boxes[i].GameObject.SetActive(true);
        }

        fixture.Steps(1);
        var results = new List<Collider>();

        fixture.Physics.OverlapSphere(new Vector3(2.25f, 0, 1.5f), 5f, results);
        Assert.Equal(boxes, results);

        results.Clear();
        fixture.Physics.OverlapBox(new Vector3(2.25f, 0, 1.5f), new Vector3(4f), Quaternion.Identity, results);
        Assert.Equal(boxes, results);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]        // inside: the point itself
    [InlineData(5f, 0f, 0f, 2f, 0f, 0f)]        // scaled half extent is 2 on X
    [InlineData(0f, 5f, 0f, 0f, 0.5f, 0f)]
    public void Box_closest_point_and_bounds_follow_the_transform_scale(float px, float py, float pz, float ex, float ey, float ez)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var box = fixture.CreateStatic("box", Vector3.Zero, Vector3.One);
        // Scale multiplies Size: 1 × 4 gives a width of 4, while Y keeps its half extent of 0.5.
        box.Transform.LocalScale = new Vector3(4f, 1f, 1f);

        Assert.Equal(new Vector3(ex, ey, ez), box.ClosestPoint(new Vector3(px, py, pz)), new Vector3Tolerance(1e-4f));
        Assert.Equal(new Vector3(4f, 1f, 1f), box.Bounds.Size, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void Resizing_a_collider_at_run_time_changes_what_it_touches()
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0, 0.5f, 0), Vector3.One);
        // Lets the box settle at its first size, so the resize acts on a body already at rest.
        fixture.Seconds(1f);

        box.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        fixture.Seconds(2f);

        // At height 3 the resting centre is 1.5. The resized box first reaches down to y = -1, so
        // the contact must lift it by one unit.
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
    }
}
