using System.Numerics;

namespace Bench;

/// <summary>The physics bench's scenes, shared by the build on our layer and the one on raw Jitter2.</summary>
internal static class PhysicsBenchLayout
{
    public const float Dt = 0.02f;

    public const float Spring = 800f, Damper = 40f, RootSpring = 4000f, RootDamper = 200f, RootTorque = 20000f;

    /// <summary>Each step one box in this many around the fighters goes back to the top of its column: a steady rain.</summary>
    public const int RainPeriod = 250;

    /// <summary>Steps before measuring the fighters: the first boxes have landed and the pair buffers have grown.</summary>
    public const int RagdollSettleSteps = 150;

    public static readonly (string Name, Vector3 Offset, Vector3 Size, Vector3 Center, float Mass, int Parent)[] Bones =
    {
        ("pelvis", new(0, 2.3f, 0), new(1f, 0.6f, 0.6f), Vector3.Zero, 10f, -1),
        ("spine", new(0, 2.6f, 0), new(1f, 1.2f, 0.6f), new(0, 0.6f, 0), 10f, 0),
        ("head", new(0, 3.8f, 0), new(0.7f, 0.7f, 0.7f), new(0, 0.35f, 0), 5f, 1),
        ("upperArmL", new(-0.7f, 3.6f, 0), new(0.3f, 1f, 0.3f), new(0, -0.5f, 0), 4f, 1),
        ("lowerArmL", new(-0.7f, 2.6f, 0), new(0.25f, 1f, 0.25f), new(0, -0.5f, 0), 3f, 3),
        ("upperArmR", new(0.7f, 3.6f, 0), new(0.3f, 1f, 0.3f), new(0, -0.5f, 0), 4f, 1),
        ("lowerArmR", new(0.7f, 2.6f, 0), new(0.25f, 1f, 0.25f), new(0, -0.5f, 0), 3f, 5),
        ("upperLegL", new(-0.3f, 2.1f, 0), new(0.35f, 1.05f, 0.35f), new(0, -0.525f, 0), 8f, 0),
        ("lowerLegL", new(-0.3f, 1.05f, 0), new(0.3f, 1.05f, 0.3f), new(0, -0.525f, 0), 6f, 7),
        ("upperLegR", new(0.3f, 2.1f, 0), new(0.35f, 1.05f, 0.35f), new(0, -0.525f, 0), 8f, 0),
        ("lowerLegR", new(0.3f, 1.05f, 0), new(0.3f, 1.05f, 0.3f), new(0, -0.525f, 0), 6f, 9),
    };

    /// <summary>Joint targets move every step as a fighting animation would drive them: limbs swing through the boxes around them.</summary>
    public static Quaternion SwayTarget(int step, int joint)
    {
        var phase = step * Dt * 4f + joint * 0.7f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f * MathF.Sin(phase)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f * MathF.Cos(phase * 0.8f));
    }

    public static IEnumerable<Vector3> BoxPositions(int count, int seed)
    {
        // A jittered grid of columns over the middle of the stage, 0.6 apart, each column starting at its
        // own height: the boxes rain down for a few seconds and land without starting inside each other
        // (overlaps would fling some off the stage).
        var random = new Random(seed);
        const int side = 32;
        for (var i = 0; i < count; i++)
        {
            var column = i % (side * side);
            var layer = i / (side * side);
            var jitter = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.25f;
            yield return new Vector3((column % side - side / 2) * 0.6f, 1f + layer * 0.6f + (column * 37 % 25) * 0.5f, (column / side - side / 2) * 0.6f) + jitter;
        }
    }

    /// <summary>Boxes raining onto the fighters from columns and piling around their legs.</summary>
    public static IEnumerable<Vector3> BoxesAroundFighters(int count, int fighters, int seed)
    {
        var random = new Random(seed);
        var feet = RagdollPositions(fighters).ToArray();
        for (var i = 0; i < count; i++)
        {
            var layer = i / feet.Length;
            yield return feet[i % feet.Length] + new Vector3((float)(random.NextDouble() * 2 - 1), 4f + layer * 0.35f, (float)(random.NextDouble() * 2 - 1));
        }
    }

    /// <summary>Fighters 8 apart in rows of up to six.</summary>
    public static IEnumerable<Vector3> RagdollPositions(int count)
    {
        var columns = count <= 9 ? 3 : 6;
        var rows = (count + columns - 1) / columns;
        for (var i = 0; i < count; i++)
        {
            yield return new Vector3((i % columns - (columns - 1) / 2f) * 8f, 0, (i / columns - (rows - 1) / 2f) * 8f);
        }
    }
}
