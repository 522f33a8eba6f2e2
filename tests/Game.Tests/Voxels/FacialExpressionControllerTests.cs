/*
 * Tests how a head block's face texture follows hits and the loss of the head. Make builds a block
 * with a renderer, a lit material, an initialised head and a FacialExpressionController; a test
 * then requests a face or breaks the head, runs frames on the world's host, and reads the result
 * back through Shown. The expected texture comes from the renderer's own material in the first
 * class. The second class turns PartsBatch off and expects the same request to land in the
 * renderer's property block instead.
 */
using Engine;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

/// <summary>The face shows the hurt texture for a while after a hit and the dead one once the head is off.</summary>
public sealed class FacialExpressionControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the world exists before the textures below are
    /// created.
    /// </summary>
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);
    private readonly Texture2D _default = new(1, 1, "default");
    private readonly Texture2D _damaged = new(1, 1, "damaged");
    private readonly Texture2D _dead = new(1, 1, "dead");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds in dependency order: the material carries its texture before the renderer takes it,
    /// and the head is initialised before Setup receives it. Passing withDead as false leaves the
    /// Dead entry out of the list, so a broken head has no texture to switch to.
    /// </summary>
    private (FacialExpressionController Face, DestructibleVoxelProxyBlockHead Head, MeshRenderer Renderer) Make(bool withDead = true)
    {
        var block = new GameObject("head");
        var renderer = block.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Lit);
        material.SetTexture(FacialExpressionController.BaseMapProperty, _default);
        renderer.SharedMaterial = material;
        var head = block.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.Initialize();
        var infos = new List<FacialExpressionInfo>
        {
            new() { FacialExpressionType = FacialExpressionTypes.Default, FacialExpressionTexture = _default },
            new() { FacialExpressionType = FacialExpressionTypes.Damaged, FacialExpressionTexture = _damaged },
        };
        if (withDead)
        {
            infos.Add(new() { FacialExpressionType = FacialExpressionTypes.Dead, FacialExpressionTexture = _dead });
        }

        var face = block.AddComponent<FacialExpressionController>();
        face.Setup(head, renderer, infos);
        return (face, head, renderer);
    }

    /// <summary>
    /// Reads through the renderer, not the shared material, so it gives the texture in effect
    /// there; null means the renderer has no value for the property.
    /// </summary>
    private static Texture2D? Shown(MeshRenderer renderer) =>
        renderer.TryGetValue(FacialExpressionController.BaseMapProperty, out var value) ? value.Texture : null;

    [Fact]
    public void Second_hit_while_hurt_keeps_the_first_hits_timer()
    {
        var (face, _, renderer) = Make();
        _world.Host.RunFrames(3);

        face.ChangeDamagedFacialExpression();
        Assert.Same(_damaged, Shown(renderer));
        // The second hit comes 30 frames after the first, and the face is still hurt 27 frames
        // later, at frame 57. At frame 63 it must be back to default. A timer restarted by the
        // second hit would have run for just 33 frames by then and would still show the hurt face.
        _world.Host.RunFrames(30);
        face.ChangeDamagedFacialExpression();
        _world.Host.RunFrames(27);
        Assert.Equal(FacialExpressionTypes.Damaged, face.CurrentFacialType);

        _world.Host.RunFrames(6);

        Assert.Equal(FacialExpressionTypes.Default, face.CurrentFacialType);
        Assert.Same(_default, Shown(renderer));
    }

    [Fact]
    public void Broken_head_shows_the_dead_face_and_a_hurt_request_lasts_one_frame()
    {
        var (face, head, renderer) = Make();
        // Nothing tells the controller directly that the head broke; the dead face is expected
        // after one frame has run.
        head.Break(null);
        _world.Host.RunFrames(1);
        Assert.Same(_dead, Shown(renderer));

        // The request takes effect at once, before any frame runs, even on a broken head. The next
        // frame then puts the dead face back.
        face.ChangeDamagedFacialExpression();
        Assert.Same(_damaged, Shown(renderer));
        _world.Host.RunFrames(1);

        Assert.Equal(FacialExpressionTypes.Dead, face.CurrentFacialType);
        Assert.Same(_dead, Shown(renderer));
    }

    [Fact]
    public void Without_a_dead_face_a_broken_head_warns_every_frame_and_keeps_its_face()
    {
        var (face, head, renderer) = Make(withDead: false);
        head.Break(null);

        _world.Host.RunFrames(3);

        // Three frames must give exactly three warnings, so the failed lookup is repeated per
        // frame and neither the current type nor the texture changes.
        Assert.Equal(3, _world.Logged.Count(e => e.Kind == LogKind.Warning && e.Message == "invalid facial type."));
        Assert.Equal(FacialExpressionTypes.Default, face.CurrentFacialType);
        Assert.Same(_default, Shown(renderer));
    }

    [Fact]
    public void Faces_change_on_the_renderers_own_material_copy_not_the_shared_one()
    {
        var (face, _, renderer) = Make();
        // Taken before the face changes, because afterwards SharedMaterial returns a different
        // instance and the first one could no longer be reached through the renderer.
        var shared = renderer.SharedMaterial!;

        face.ChangeDamagedFacialExpression();

        Assert.Same(_default, shared.GetTexture(FacialExpressionController.BaseMapProperty));
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void Fighter_heads_carry_three_distinct_generated_faces()
    {
        // Registration has to come first, since the next line creates the body by name.
        VoxelContent.Register(_world.World);
        var body = (DestructibleVoxelSkinnedMesh)DestructibleVoxelMesh.InstantiateMesh("VoxelFighter_Red")!;
        body.Initialize(null, null, null);
        var face = body.HeadProxyBlock!.GetComponent<FacialExpressionController>()!;
        var renderer = body.HeadProxyBlock.GetComponent<MeshRenderer>()!;
        var shown = new List<Texture2D>();

        // No frames run between the requests, so each texture is read straight after its own
        // request and no timer can bring back the default face.
        shown.Add(Shown(renderer)!);
        face.ChangeDamagedFacialExpression();
        shown.Add(Shown(renderer)!);
        face.ChangeDeadFacialExpression();
        shown.Add(Shown(renderer)!);

        Assert.Equal(3, shown.Distinct().Count());
        // The expressions differ only on the face square; the sides and back stay the same.
        Assert.NotEqual(shown[0].GetPixel(4, 8), shown[2].GetPixel(4, 8));
        // Compares the default and hurt faces along row 8, from SideOffset up to the last column;
        // the dead face is compared with the default at pixel (4, 8) alone.
        for (var x = FaceTextures.SideOffset; x < FaceTextures.Width; x++)
        {
            Assert.Equal(shown[0].GetPixel(x, 8), shown[1].GetPixel(x, 8));
        }
    }
}

public sealed class FacialExpressionPropertyBlockTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(scene: HeadlessTestWorld.EngineOnly);

    private ServiceLocator Locator => _world.Scene!.ServiceLocator;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void With_parts_batch_off_the_face_goes_through_the_property_block()
    {
        // Registered before the head is built, so PartsBatch is already off when the controller is
        // set up.
        Locator.Register(new ABTestParameters(1) { PartsBatch = false });
        var block = new GameObject("head");
        var renderer = block.AddComponent<MeshRenderer>();
        var material = new Material(Shader.Lit);
        renderer.SharedMaterial = material;
        var head = block.AddComponent<DestructibleVoxelProxyBlockHead>();
        var damaged = new Texture2D(1, 1);
        var face = block.AddComponent<FacialExpressionController>();
        face.Setup(head, renderer, [new() { FacialExpressionType = FacialExpressionTypes.Damaged, FacialExpressionTexture = damaged }]);

        face.ChangeDamagedFacialExpression();

        Assert.True(renderer.HasPropertyBlock);
        Assert.Same(material, renderer.SharedMaterial);
        // The material was never given a base map, so null here proves the face was not written to
        // it.
        Assert.Null(material.GetTexture(FacialExpressionController.BaseMapProperty));
        Assert.True(renderer.TryGetValue(FacialExpressionController.BaseMapProperty, out var value));
        Assert.Same(damaged, value.Texture);
    }
}
