using Raylib_cs;
using EngineShader = Engine.Rendering.Shader;

namespace Desktop.Rendering;

/// <summary>The compiled program of each engine shader, plus the sky program.</summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<EngineShader, ShaderProgram> _programs = new();

    public ShaderLibrary()
    {
        Lit = Add(EngineShader.Lit, "common.vert.glsl", "lit.frag.glsl");
        Toon = Add(EngineShader.ToonStage, "common.vert.glsl", "toon.frag.glsl");
        Unlit = Add(EngineShader.Unlit, "common.vert.glsl", "unlit.frag.glsl");
        Sky = Add(EngineShader.Sky, "sky.vert.glsl", "sky.frag.glsl");
    }

    public ShaderProgram Lit { get; }

    public ShaderProgram Toon { get; }

    public ShaderProgram Unlit { get; }

    public ShaderProgram Sky { get; }

    public IEnumerable<ShaderProgram> All => _programs.Values;

    /// <summary>The program for <paramref name="shader"/>; unknown shaders draw lit.</summary>
    public ShaderProgram For(EngineShader shader) => _programs.GetValueOrDefault(shader) ?? Lit;

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            program.Dispose();
        }

        _programs.Clear();
    }

    private ShaderProgram Add(EngineShader shader, string vertex, string fragment)
    {
        var program = new ShaderProgram(shader.Name, vertex, fragment);
        _programs.Add(shader, program);
        return program;
    }
}
