/*
 * Follows one part's trail from setup to hiding. Initialize copies the trail settings to a
 * TrailRenderer that starts disabled, Destruct switches it on, and running the world's frames past
 * the hide delay switches it off together with the part.
 */
using Engine;
using Engine.Rendering;
using MeshVoxelization;

namespace Game.Tests.Voxels;

/// <summary>The streak behind a loose part: set up from the parts settings, shown only while the part flies loose and visible.</summary>
public sealed class VoxelPartTrailTests : IDisposable
{
    /// <summary>
    /// The frame time is set so that frame counts below convert to seconds.
    /// </summary>
    private readonly HeadlessTestWorld _world = new(frameDuration: 0.02, scene: HeadlessTestWorld.EngineOnly);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Trail_takes_the_settings_stays_off_while_attached_and_shows_until_the_loose_part_hides()
    {
        var material = new Material(Shader.Unlit, "trail");
        var body = new GameObject("body").AddComponent<DestructibleVoxelStaticMesh>();
        var part = VoxelBodyFixture.MakePart(body.Transform);
        part.Initialize(body, new DestructibleVoxelMeshAttributesBase { PhysicsParent = new GameObject("loose").Transform }, new DestructibleVoxelPartsAttributes
        {
            TrailMaterial = material,
            TrailStartWidth = 0.3f,
            TrailEndWidth = 0.05f,
            TrailAliveTime = 0.25f,
            TrailMinVertexPosition = 0.5f,
            AutoHiddenDurationWhenDestructed = 1f,
        });

        var trail = part.GetComponent<TrailRenderer>()!;
        Assert.Same(trail, part.TrailRenderer);
        Assert.Same(material, trail.SharedMaterial);
        // The four values differ from each other, so two swapped settings would show up.
        Assert.Equal((0.3f, 0.05f, 0.25f, 0.5f), (trail.StartWidth, trail.EndWidth, trail.Time, trail.MinVertexDistance));
        Assert.False(trail.CastShadows);
        Assert.False(trail.Enabled);

        part.Destruct(null);
        Assert.True(trail.Enabled);

        // 60 frames of 0.02 s make 1.2 s, past the 1 s hide delay.
        _world.Host.RunFrames(60);
        Assert.False(part.IsVisible);
        Assert.False(trail.Enabled);
    }
}
