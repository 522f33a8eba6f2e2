/*
 * Pins down who owns what among materials, renderers and property blocks, and which input a mesh
 * accepts. A renderer's effective value is read through TryGetValue, which lets a property block
 * win over the material beneath it. The mesh tests cover rejected index and normal arrays, the
 * version counter, and the winding of the cube primitive.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Renderer_material_is_a_copy_made_on_first_access_and_shared_material_stays_shared()
    {
        using var test = new HeadlessTestWorld();
        var shared = new Material(Shader.Lit) { Color = Color.Red };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes a private copy and puts it in the renderer's own slot, so
        // SharedMaterial on this renderer returns the copy from here on.
        var own = a.Material!;
        own.Color = Color.Blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        shared.Color = Color.Green;
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        // Renderer b still refers to the shared material, so it sees the later change to green,
        // while a keeps its own blue.
        Assert.True(b.TryGetValue(Material.PrimaryColorProperty, out var seen) && seen.Value == Color.Green.ToVector4());
    }

    [Fact]
    public void Property_block_overrides_without_touching_the_material_and_is_copied()
    {
        using var test = new HeadlessTestWorld();
        var shared = new Material(Shader.Voxel);
        shared.SetFloat("_HitPointRate", 1f);
        shared.SetColor("_PrimaryColor", Color.White);
        var renderer = new GameObject("Part").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_HitPointRate", 0.25f);

        renderer.SetPropertyBlock(block);
        // Changing the block after handing it over must have no effect on the renderer, so the
        // rate below stays 0.25 until the block is set again.
        block.SetFloat("_HitPointRate", 0f);

        Assert.True(renderer.TryGetValue("_HitPointRate", out var rate));
        Assert.Equal(0.25f, rate.Value.X);
        Assert.True(renderer.TryGetValue("_PrimaryColor", out var color));
        Assert.Equal(Vector4.One, color.Value);
        Assert.Equal(1f, shared.GetFloat("_HitPointRate"));
        Assert.Same(shared, renderer.SharedMaterial);

        var readBack = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(readBack);
        Assert.Equal(0.25f, readBack.GetFloat("_HitPointRate"));
        // Passing null drops the overrides, and the lookup falls through to the material's value
        // of 1.
        renderer.SetPropertyBlock(null);
        Assert.True(renderer.TryGetValue("_HitPointRate", out rate));
        Assert.Equal(1f, rate.Value.X);
    }

    [Fact]
    public void Mesh_rejects_indices_outside_its_vertices_and_per_vertex_arrays_of_the_wrong_length()
    {
        var mesh = new Mesh { Vertices = new Vector3[3] };
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[2]);
        // Read after the rejected assignments, so the increase can only come from the valid one.
        var version = mesh.Version;
        mesh.Triangles = new[] { 0, 1, 2 };
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void Cube_faces_wind_clockwise_seen_from_outside()
    {
        var cube = PrimitiveMeshes.CreateCube(2f);
        var t = cube.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = cube.Vertices[t[i]], b = cube.Vertices[t[i + 1]], c = cube.Vertices[t[i + 2]];
            var faceNormal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The cube is centred on the origin, so a triangle's centroid also points outwards.
            // For a face at x = 1 it is (1, ±1/3, ±1/3), whose dot product with the normal is
            // about 0.9, well above the 0.5 asked for.
            var outward = Vector3.Normalize((a + b + c) / 3f);
            Assert.True(Vector3.Dot(faceNormal, cube.Normals[t[i]]) > 0.99f);
            Assert.True(Vector3.Dot(faceNormal, outward) > 0.5f);
        }

        Assert.Equal(new Vector3(2f), cube.Bounds.Size);
    }
}
