/*
 * Tests the random point generators statistically, drawing many points and checking both that each
 * one lies in its shape and that the whole set is evenly spread. Evenness is judged by the mean
 * staying near the origin and by the share of points that fall in a region of known size. Fixed
 * seeds make a run repeatable, so a change in how a generator consumes random numbers changes the
 * samples tested.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Math;

public class RandomGeometryTests
{
    /// <summary>
    /// Large enough for tight limits: a share of 0.25 has a standard deviation of about 0.003 over
    /// 20000 draws, well inside the ±0.02 allowed.
    /// </summary>
    private const int Samples = 20000;

    [Fact]
    public void OnUnitSphere_is_on_radius_and_spread_evenly()
    {
        var random = new Random(1234);
        Vector3 sum = Vector3.Zero;
        int upperCap = 0;
        for (int i = 0; i < Samples; i++)
        {
            Vector3 p = RandomGeometry.OnUnitSphere(random);
            Assert.Equal(1f, p.Length(), 4);
            sum += p;
            if (p.Y > 0.5f)
                upperCap++;
        }

        // The cap above y = 0.5 holds a quarter of a uniform sphere's area.
        Assert.True((sum / Samples).Length() < 0.03f, $"mean {sum / Samples}");
        Assert.InRange(upperCap / (float)Samples, 0.23f, 0.27f);
    }

    [Fact]
    public void InsideUnitSphere_stays_inside_with_uniform_volume()
    {
        var random = new Random(99);
        // Min and max start at the opposite extremes so that the samples pull them outward.
        Vector3 sum = Vector3.Zero, min = Vector3.One, max = -Vector3.One;
        int innerHalf = 0;
        for (int i = 0; i < Samples; i++)
        {
            Vector3 p = RandomGeometry.InsideUnitSphere(random);
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} outside");
            sum += p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            // Picking the radius uniformly would put half the points in here and crowd the center.
            if (p.Length() < 0.5f)
                innerHalf++;
        }

        // Radius 0.5 encloses one eighth of the ball's volume.
        Assert.InRange(innerHalf / (float)Samples, 0.11f, 0.14f);
        Assert.True((sum / Samples).Length() < 0.03f, $"mean {sum / Samples}");
        // Vector3.Max works per component, so equality holds only if min is at or below -0.9 on
        // all three axes, meaning that samples reach close to the surface.
        Assert.True(Vector3.Max(min, new Vector3(-0.9f)) == new Vector3(-0.9f), $"min {min}");
        Assert.True(Vector3.Min(max, new Vector3(0.9f)) == new Vector3(0.9f), $"max {max}");
    }

    [Fact]
    public void InsideUnitCircle_stays_inside_with_uniform_area()
    {
        var random = new Random(7);
        Vector2 sum = Vector2.Zero;
        int innerHalf = 0;
        for (int i = 0; i < Samples; i++)
        {
            Vector2 p = RandomGeometry.InsideUnitCircle(random);
            Assert.True(p.Length() <= 1f + 1e-6f, $"{p} outside");
            sum += p;
            // Area grows with the square of the radius, so a uniformly picked radius would give a
            // share of 0.5 here.
            if (p.Length() < 0.5f)
                innerHalf++;
        }

        // Radius 0.5 encloses a quarter of the disc's area.
        Assert.InRange(innerHalf / (float)Samples, 0.23f, 0.27f);
        Assert.True((sum / Samples).Length() < 0.03f, $"mean {sum / Samples}");
    }
}
