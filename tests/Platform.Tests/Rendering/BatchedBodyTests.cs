/*
 * Checks the per-part data that BatchedBodyRenderer packs by applying it to a sample point and
 * comparing with Transform.TransformPoint. Parts are turned, detached, hidden and deactivated to
 * show that each part's current state is what gets packed.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public sealed class BatchedBodyTests
{
    [Fact]
    public void Packed_part_data_places_vertices_as_the_parts_transforms_do()
    {
        using var test = new HeadlessTestWorld();
        var root = new GameObject("Body");
        root.Transform.Position = new Vector3(1f, 2f, 3f);
        root.Transform.Rotation = QuaternionMath.Euler(10f, 70f, -20f);
        var parts = new List<Transform>();
        for (var i = 0; i < 3; i++)
        {
            var part = new GameObject($"Part {i}", root.Transform);
            part.Transform.LocalPosition = new Vector3(i, 0.5f * i, -i);
            part.Transform.LocalRotation = QuaternionMath.Euler(0f, 30f * i, 0f);
            parts.Add(part.Transform);
        }

        var body = root.AddComponent<BatchedBodyRenderer>();
        body.SetParts(parts);
        body.SetPartHitPointRate(1, 0.4f);
        // Detached and lifted, this part no longer follows the root, yet its packed placement must
        // still match its own world transform.
        parts[2].SetParent(null, true);
        parts[2].Position += new Vector3(0f, 5f, 0f);
        body.SetPartVisible(0, false);
        var data = new Vector4[parts.Count * BatchedBodyRenderer.TexelsPerPart];

        body.PackPartData(data);

        // The fourth component is 1 so that the dot products below include each row's translation.
        var local = new Vector4(0.3f, -0.2f, 0.7f, 1f);
        // Starts at 1 because part 0 is hidden and is checked separately.
        for (var i = 1; i < parts.Count; i++)
        {
            var offset = i * BatchedBodyRenderer.TexelsPerPart;
            var placed = new Vector3(Vector4.Dot(data[offset], local), Vector4.Dot(data[offset + 1], local), Vector4.Dot(data[offset + 2], local));
            var expected = parts[i].TransformPoint(new Vector3(local.X, local.Y, local.Z));
            Assert.True(Vector3.Distance(expected, placed) < 1e-4f, $"part {i}: {placed} vs {expected}");
            // The fourth texel holds visibility in X, 1 or 0, and the hit point rate in Y.
            Assert.Equal(1f, data[offset + 3].X);
        }

        Assert.Equal(0f, data[3].X);
        Assert.Equal(0.4f, data[BatchedBodyRenderer.TexelsPerPart + 3].Y, 5);
        // Deactivating the object must clear the flag too, without a SetPartVisible call.
        parts[1].GameObject.SetActive(false);
        body.PackPartData(data);
        Assert.Equal(0f, data[BatchedBodyRenderer.TexelsPerPart + 3].X);
    }
}
