using System.Numerics;
using System.Reflection;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;

namespace Desktop.Rendering;

/// <summary>
/// One compiled GLSL program with a Raylib material to draw meshes through it, and the uniform
/// locations it needs: scene-wide ones (light, ambient, fog) set once per frame and material
/// properties set per draw. Texture slots: 0 = "_BaseMap", 1 = "_RampTexture", 2 = shadow map, 3 = part data.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public ShaderProgram(string name, string vertexResource, string fragmentResource)
    {
        Name = name;
        var vertex = LoadSource(vertexResource);
        var fragment = LoadSource(fragmentResource);
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"Shader program '{name}' did not compile; see the GL log above.");
        }

        // Raylib names only texture0..2; the part-data sampler goes through the fourth map.
        Shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(Shader, "texture3");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>Instanced draws feed the per-instance matrix through the model-matrix location.</summary>
    public void UseInstanceMatrixAttribute() =>
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");

    public string Name { get; }

    public Shader Shader { get; }

    public Material Material;

    /// <summary>The uniform's location, looked up once (-1 when the program has no such uniform).</summary>
    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out var location))
        {
            location = Raylib.GetShaderLocation(Shader, uniform);
            _locations[uniform] = location;
        }

        return location;
    }

    public void SetFloat(string uniform, float value) => SetValue(uniform, value, ShaderUniformDataType.Float);

    public void SetVector2(string uniform, Vector2 value) => SetValue(uniform, value, ShaderUniformDataType.Vec2);

    public void SetVector3(string uniform, Vector3 value) => SetValue(uniform, value, ShaderUniformDataType.Vec3);

    public void SetVector4(string uniform, Vector4 value) => SetValue(uniform, value, ShaderUniformDataType.Vec4);

    public void SetColor(string uniform, EngineColor value) => SetVector4(uniform, value.ToVector4());

    public void SetInt(string uniform, int value) => SetValue(uniform, value, ShaderUniformDataType.Int);

    /// <summary>A matrix already in Raylib's (column-vector) layout.</summary>
    public void SetMatrix(string uniform, Matrix4x4 raylibMatrix)
    {
        var location = Location(uniform);
        if (location >= 0)
        {
            GlCallClock.Enter();
            Raylib.SetShaderValueMatrix(Shader, location, raylibMatrix);
            GlCallClock.Exit();
        }
    }

    /// <summary>Sets the texture drawn through material map <paramref name="slot"/> on the next draws.</summary>
    public void SetTexture(int slot, Texture2D texture) => Material.Maps[slot].Texture = texture;

    public void Dispose()
    {
        // UnloadMaterial would also unload the shader and the default texture; free only what is ours.
        Raylib.MemFree(Material.Maps);
        Raylib.UnloadShader(Shader);
    }

    private void SetValue<T>(string uniform, T value, ShaderUniformDataType type) where T : unmanaged
    {
        var location = Location(uniform);
        if (location >= 0)
        {
            GlCallClock.Enter();
            Raylib.SetShaderValue(Shader, location, value, type);
            GlCallClock.Exit();
        }
    }

    private static string LoadSource(string resource)
    {
        var source = ReadResource(resource);
        // A tiny include so the lit programs share their lighting code.
        const string includeDirective = "#include \"lighting\"";
        return source.Contains(includeDirective, StringComparison.Ordinal)
            ? source.Replace(includeDirective, ReadResource("lighting.inc.glsl"), StringComparison.Ordinal)
            : source;
    }

    private static string ReadResource(string resource)
    {
        var assembly = Assembly.GetExecutingAssembly();
        using var stream = assembly.GetManifestResourceStream("Shaders." + resource)
            ?? throw new InvalidOperationException($"Shader source '{resource}' is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
