using Raylib_cs;
using EngineShader = Engine.Rendering.Shader;

namespace Desktop.Rendering;

/// <summary>The compiled program of each engine shader, plus the sky program.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<EngineShader, ShaderProgram> _programs = new();
    private readonly List<ShaderProgram> _all = new();

    public ShaderLibrary()
    {
        Lit = Add(EngineShader.Lit, "common.vert.glsl", "lit.frag.glsl");
        Toon = Add(EngineShader.ToonStage, "common.vert.glsl", "toon.frag.glsl");
        Unlit = Add(EngineShader.Unlit, "common.vert.glsl", "unlit.frag.glsl");
        Sky = Add(EngineShader.Sky, "sky.vert.glsl", "sky.frag.glsl");
        Voxel = Add(EngineShader.Voxel, "voxel.vert.glsl", "voxel.frag.glsl");
        VoxelBatched = Extra(new ShaderProgram("VoxelBatched", "voxel_batched.vert.glsl", "voxel.frag.glsl"));
        Instanced = Extra(new ShaderProgram("Instanced", "instanced.vert.glsl", "lit.frag.glsl"));
        InstancedUnlit = Extra(new ShaderProgram("InstancedUnlit", "instanced.vert.glsl", "unlit.frag.glsl"));
        Depth = Extra(new ShaderProgram("Depth", "depth.vert.glsl", "depth.frag.glsl"));
        DepthBatched = Extra(new ShaderProgram("DepthBatched", "depth_batched.vert.glsl", "depth.frag.glsl"));
        DepthInstanced = Extra(new ShaderProgram("DepthInstanced", "depth_instanced.vert.glsl", "depth.frag.glsl"));
        Instanced.UseInstanceMatrixAttribute();
        InstancedUnlit.UseInstanceMatrixAttribute();
        DepthInstanced.UseInstanceMatrixAttribute();
    }

    public ShaderProgram Voxel { get; }

    /// <summary>Whole bodies in one draw (parts placed from the part-data texture).</summary>
    public ShaderProgram VoxelBatched { get; }

    /// <summary>Instanced lit cubes (debris); colour per instance.</summary>
    public ShaderProgram Instanced { get; }

    /// <summary>Instanced unlit meshes (glowing sparks); colour and alpha per instance.</summary>
    public ShaderProgram InstancedUnlit { get; }

    public ShaderProgram Depth { get; }

    public ShaderProgram DepthBatched { get; }

    public ShaderProgram DepthInstanced { get; }

    public ShaderProgram Lit { get; }

    public ShaderProgram Toon { get; }

    public ShaderProgram Unlit { get; }

    public ShaderProgram Sky { get; }

    /// <summary>Every program that lights what it draws (they share the scene uniforms).</summary>
    public IReadOnlyList<ShaderProgram> All => _all;

    /// <summary>The program for <paramref name="shader"/>; unknown shaders draw lit.</summary>
    public ShaderProgram For(EngineShader shader) => _programs.GetValueOrDefault(shader) ?? Lit;

    public void Dispose()
    {
        foreach (var program in _all)
        {
            program.Dispose();
        }

        _all.Clear();
        _programs.Clear();
    }

    private ShaderProgram Add(EngineShader shader, string vertex, string fragment)
    {
        var program = Extra(new ShaderProgram(shader.Name, vertex, fragment));
        _programs.Add(shader, program);
        return program;
    }

    private ShaderProgram Extra(ShaderProgram program)
    {
        _all.Add(program);
        return program;
    }
}
