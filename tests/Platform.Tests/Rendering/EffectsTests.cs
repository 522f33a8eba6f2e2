/*
 * Exercises the particle system and the ribbon renderers by stepping a headless world a known
 * number of frames and comparing counts, positions, colours and widths with values worked out by
 * hand. The particle tests build an emitter through Burst, adjust it before the first frame, since
 * that frame may already emit, and then read particles back by index. The ribbon tests have a
 * trail, a line or a bare strip write vertices into a caller's buffer and check the geometry.
 * Frame counts turn into seconds at 60 frames a second, so changing the default step of the world
 * would invalidate the numbers here.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The emitter stands away from the origin, so a mix-up between local and world positions would
    /// show in the assertions. Properties are set after AddComponent, which works because the burst
    /// comes out on a later frame and not while the component is being added.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime = 1f, float speed = 4f, float radius = 0.5f)
    {
        var emitter = new GameObject("Burst");
        emitter.Transform.Position = new Vector3(1f, 2f, 3f);
        var particles = emitter.AddComponent<ParticleSystem>();
        particles.BurstCount = count;
        particles.StartLifetime = lifetime;
        particles.StartSpeed = speed;
        particles.ShapeRadius = radius;
        return particles;
    }

    [Theory]
    [InlineData(30, 256, 30)]
    [InlineData(300, 100, 100)] // the pool caps a burst
    [InlineData(0, 256, 0)]
    public void PlayOnAwakeBurstsOnceFromInsideTheSphereFlyingOutwards(int burst, int pool, int expected)
    {
        using var test = new HeadlessTestWorld();
        var particles = Burst(burst);
        particles.MaxParticles = pool;

        test.RunFrames(1);

        Assert.Equal(expected, particles.ParticleCount);
        for (var i = 0; i < particles.ParticleCount; i++)
        {
            var p = particles.GetParticle(i);
            var offset = p.Position - particles.Transform.Position;
            // The 0.5 is the default radius of Burst and the 4 below its default speed, so
            // changing those defaults means changing these assertions too. The small margin
            // absorbs rounding.
            Assert.True(offset.Length() <= 0.5f + 1e-4f, $"particle {i} born {offset.Length()} from the centre");
            Assert.Equal(4f, p.Velocity.Length(), 3);
            Assert.True(Vector3.Dot(p.Velocity, offset) >= 0f, "flies outwards");
        }

        // Thirty more frames bring the particles to 0.5 s, half of their 1 s lifetime, so a
        // changed count could only come from a second burst or an early death.
        test.RunFrames(30);
        Assert.Equal(expected, particles.ParticleCount); // one burst only, none died yet
    }

    [Fact]
    public void Particles_age_fall_and_fade_then_the_system_stops_by_itself()
    {
        using var test = new HeadlessTestWorld();
        var particles = Burst(10, lifetime: 1f, speed: 0f, radius: 0f);
        particles.GravityModifier = 2f;
        particles.StartColor = new Color(1f, 0f, 0f, 1f);
        particles.EndColor = new Color(0f, 0f, 1f, 0f);
        particles.StartSize = 0.2f;
        particles.SizeAtDeath = 0f;

        test.RunFrames(31); // emitted on the first frame, then 30 frames of flight
        var p = particles.GetParticle(0);
        Assert.Equal(0.5f, p.Age, 3);
        // Gravity is doubled and acts for 0.5 s from rest: -9.81 * 2 * 0.5 = -9.81 units per
        // second.
        Assert.Equal(-9.81f * 2f * 0.5f, p.Velocity.Y, 2);
        // Free fall would cover about 0.5 * 19.62 * 0.25 = 2.45 units from y = 2. Asking for just
        // over 1 keeps the test independent of the exact integration method.
        Assert.True(p.Position.Y < 2f - 1f, $"fell only to {p.Position.Y}");
        // At half the lifetime each faded value is midway between its ends: red 1 to 0, blue 0 to
        // 1 and alpha 1 to 0 give 0.5, and size 0.2 to 0 gives 0.1.
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.5f, p.Color.B, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.1f, p.Size, 3);
        Assert.True(particles.IsPlaying);

        // This makes 61 frames of flight, about 1.02 s, just past the 1 s lifetime.
        test.RunFrames(31);
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void Stop_keeps_flying_particles_clear_removes_them_and_looping_bursts_each_cycle()
    {
        using var test = new HeadlessTestWorld();
        var particles = Burst(5, lifetime: 5f);
        particles.Looping = true;
        // A cycle of 0.5 s is 30 frames, so the second burst falls on frame 31. The 5 s lifetime
        // keeps the first burst alive, hence 5 + 5 = 10.
        particles.Duration = 0.5f;

        test.RunFrames(1);
        Assert.Equal(5, particles.ParticleCount);
        test.RunFrames(30);
        Assert.Equal(10, particles.ParticleCount);

        particles.Stop();
        Assert.False(particles.IsPlaying);
        test.RunFrames(60);
        Assert.Equal(10, particles.ParticleCount); // no more bursts, the old ones still fly

        // Clear comes after Play to show that it removes particles without stopping playback: the
        // next frame still emits a new burst of 5.
        particles.Play();
        particles.Clear();
        Assert.Equal(0, particles.ParticleCount);
        test.RunFrames(1);
        Assert.Equal(5, particles.ParticleCount);
        particles.Stop(clear: true);
        Assert.Equal(0, particles.ParticleCount);
    }

    [Theory]
    [InlineData(false)] // the burst plays out by itself
    [InlineData(true)]  // stopped early: it waits for the particles still flying
    public void Disable_stop_action_switches_the_object_off_once_stopped_and_empty_and_it_plays_again_when_on(bool stopEarly)
    {
        using var test = new HeadlessTestWorld();
        var particles = Burst(5, lifetime: 0.5f);
        // With automatic play off, the object must stay active through idle frames; a stop action
        // that only looked for "stopped and empty" would switch it off at once.
        particles.PlayOnAwake = false;
        particles.Duration = 0.2f;
        particles.StopAction = ParticleSystemStopAction.Disable;
        test.RunFrames(5);
        Assert.True(particles.GameObject.ActiveSelf); // never played: nothing to wait for

        particles.Play();
        // Two frames let the burst out before the early Stop, so there are particles left to wait
        // for.
        test.RunFrames(2);
        if (stopEarly)
        {
            particles.Stop();
        }

        // At 22 frames after Play the particles are about 0.35 s old. The 0.2 s duration is over
        // but the 0.5 s lifetime is not, so the object has to stay on.
        test.RunFrames(20);
        Assert.True(particles.GameObject.ActiveSelf);
        Assert.Equal(5, particles.ParticleCount);
        // By now the particles would be about 0.68 s old, past their lifetime, so the system is
        // empty and the stop action has run.
        test.RunFrames(20);
        Assert.False(particles.GameObject.ActiveSelf);
        Assert.Equal(0, particles.ParticleCount);

        // Automatic play is off, so reactivating the object needs an explicit Play to get a new
        // burst.
        particles.GameObject.SetActive(true);
        particles.Play();
        test.RunFrames(1);
        Assert.Equal(5, particles.ParticleCount);
    }

    [Fact]
    public void Simulate_restarts_and_runs_the_given_time_at_once()
    {
        using var test = new HeadlessTestWorld();
        var particles = Burst(20, lifetime: 2f, speed: 3f, radius: 0f);
        particles.PlayOnAwake = false;
        test.RunFrames(1);
        Assert.Equal(0, particles.ParticleCount);

        particles.Simulate(0.5f);

        Assert.Equal(20, particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        for (var i = 0; i < particles.ParticleCount; i++)
        {
            var p = particles.GetParticle(i);
            Assert.Equal(0.5f, p.Age, 3);
            // With radius 0 the particles start at the emitter itself, so the distance is pure
            // flight: 3 units per second * 0.5 s = 1.5.
            Assert.Equal(1.5f, Vector3.Distance(p.Position, particles.Transform.Position), 2);
        }

        particles.Simulate(3f); // past the lifetime: everything is gone and the burst is over
        Assert.Equal(0, particles.ParticleCount);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void Packed_instances_carry_size_colour_and_alpha_and_stepping_allocates_nothing()
    {
        using var test = new HeadlessTestWorld();
        var particles = Burst(50, radius: 0f);
        particles.StartSize = 0.3f;
        particles.StartColor = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        // Equal start and end colours make the packed colour independent of age, so it can be
        // compared exactly.
        particles.EndColor = particles.StartColor;
        test.RunFrames(1);
        var matrices = new Matrix4x4[64];

        var count = particles.PackInstances(matrices);

        Assert.Equal(50, count);
        // Instances are packed transposed. Turned back, the first three rows hold the scaled axes,
        // so the length of row one is the particle size, and row four holds the position. The
        // fourth column, which a plain affine matrix would fill with 0, 0, 0, 1, carries the
        // colour and alpha.
        var m = Matrix4x4.Transpose(matrices[0]);
        Assert.Equal(0.3f, new Vector3(m.M11, m.M12, m.M13).Length(), 3);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), new Vector4(m.M14, m.M24, m.M34, m.M44));
        var position = particles.GetParticle(0).Position;
        Assert.True(Vector3.Distance(position, new Vector3(m.M41, m.M42, m.M43)) < 1e-4f);

        IUpdatable step = particles;
        // One step and one pack run before the measurement, so that work done only on a first call
        // is kept out of it.
        step.Update();
        particles.PackInstances(matrices);
        var allocated = AllocationMeter.LeastAllocatedBytes(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                step.Update();
                particles.PackInstances(matrices);
            }
        });

        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Ribbon vertices come in pairs, one on each edge: pair i is vertices 2i and 2i + 1, their
/// midpoint is the path point and their distance is the width there. The index arithmetic in these
/// tests relies on that layout.
/// </summary>
public sealed class RibbonTests
{
    [Fact]
    public void Trail_lays_points_every_minimum_distance_and_forgets_them_after_its_time()
    {
        using var test = new HeadlessTestWorld();
        var mover = new GameObject("Mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;

        // The object moves 0.06 a frame, so one step is short of the 0.1 minimum and two steps,
        // 0.12, exceed it. Points are laid on loop frames 0, 2, ... 18, which makes 10, and the
        // 0.5 s memory (30 frames) has not dropped one yet.
        for (var frame = 0; frame < 20; frame++)
        {
            mover.Transform.Position = new Vector3(frame * 0.06f, 0f, 0f);
            test.RunFrames(1);
        }

        Assert.Equal(10, trail.PositionCount); // every other frame, 0.12 apart
        for (var i = 1; i < trail.PositionCount; i++)
        {
            Assert.Equal(0.12f, trail.GetPosition(i).X - trail.GetPosition(i - 1).X, 4);
        }

        var vertices = new RibbonVertex[trail.RibbonVertexCapacity];
        var count = trail.BuildRibbon(new Vector3(0.5f, 0f, -5f), vertices);
        Assert.Equal((trail.PositionCount + 1) * 2, count); // laid points and the head at the object
        // Pairs run from the oldest point to the head, so the last pair has the full StartWidth
        // and the first is nearer to the EndWidth of 0.
        var head = vertices[count - 1].Position - vertices[count - 2].Position;
        var tail = vertices[1].Position - vertices[0].Position;
        Assert.Equal(0.4f, head.Length(), 3);
        Assert.True(tail.Length() < head.Length());

        trail.Emitting = false;
        // 31 frames are about 0.52 s, so even the newest point outlives the 0.5 s limit. With no
        // laid points left, the head alone yields no vertices.
        test.RunFrames(31);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, trail.BuildRibbon(Vector3.Zero, vertices));
    }

    [Fact]
    public void Strip_faces_the_camera_across_the_path()
    {
        var points = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) };
        var widths = new[] { 0.2f, 0.2f, 0.2f };
        var colors = new[] { Color.White, Color.White, Color.White };
        var camera = new Vector3(1f, 5f, -5f);
        var vertices = new RibbonVertex[6];

        var count = RibbonRenderer.BuildStrip(points, widths, colors, false, camera, vertices);

        Assert.Equal(6, count);
        for (var i = 0; i < 3; i++)
        {
            var across = vertices[i * 2 + 1].Position - vertices[i * 2].Position;
            Assert.Equal(0.2f, across.Length(), 4);
            // The edge-to-edge vector must be perpendicular both to the path, which runs along X,
            // and to the line from the point to the camera. Together these turn the flat side of
            // the strip to the viewer.
            Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitX), 4);
            Assert.Equal(0f, Vector3.Dot(across, camera - points[i]), 3);
            Assert.Equal(points[i], (vertices[i * 2].Position + vertices[i * 2 + 1].Position) * 0.5f);
        }
    }

    [Theory]
    [InlineData(false, true, 8)]
    [InlineData(true, true, 10)]  // a loop comes back to the first point
    [InlineData(false, false, 8)]
    public void LineDrawsItsPointsInWorldOrLocalSpace(bool loop, bool worldSpace, int expectedVertices)
    {
        using var test = new HeadlessTestWorld();
        var holder = new GameObject("Orbit");
        holder.Transform.Position = new Vector3(0f, 3f, 0f);
        var line = holder.AddComponent<LineRenderer>();
        line.Loop = loop;
        line.UseWorldSpace = worldSpace;
        line.StartWidth = 0.1f;
        line.EndWidth = 0.3f;
        line.SetPositions(new[] { new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, -1f) });
        var vertices = new RibbonVertex[line.RibbonVertexCapacity];

        var count = line.BuildRibbon(new Vector3(0f, 20f, 0.01f), vertices);

        Assert.Equal(expectedVertices, count);
        var firstMiddle = (vertices[0].Position + vertices[1].Position) * 0.5f;
        // The points have y = 0 and the holder stands at y = 3, so the height tells whether the
        // holder's transform was applied.
        Assert.Equal(worldSpace ? 0f : 3f, firstMiddle.Y, 4);
        Assert.Equal(0.1f, Vector3.Distance(vertices[0].Position, vertices[1].Position), 4);
        // Vertices 6 and 7 belong to the fourth and last given point, which gets EndWidth even
        // when a loop adds a closing pair after it.
        Assert.Equal(0.3f, Vector3.Distance(vertices[6].Position, vertices[7].Position), 4);
        if (loop)
        {
            Assert.Equal(vertices[0].Position, vertices[8].Position);
        }
    }

    [Fact]
    public void Line_position_count_grows_keeping_points()
    {
        using var test = new HeadlessTestWorld();
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.One, Vector3.UnitY });

        // Growing from 2 to 3 keeps the existing points and fills the new slot with zero. Valid
        // indices are then 0 to 2, and SetPosition throws at 3 instead of growing the line.
        line.PositionCount = 3;

        Assert.Equal(Vector3.One, line.GetPosition(0));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }
}
