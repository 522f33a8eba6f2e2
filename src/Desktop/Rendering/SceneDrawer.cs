using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using BlendMode = Engine.Rendering.BlendMode;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene from its main camera: the sky, then opaque and transparent renderers.
/// The game's world is left-handed (Z forward); GL is right-handed, so the view folds in a Z mirror
/// and front faces (clockwise in the world) are kept by culling GL's front faces instead.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderLibrary _shaders;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly FrameStats _stats;
    private readonly EngineTexture _whiteTexture = DefaultTextures.CreateWhite();
    private readonly EngineTexture _toonRamp = DefaultTextures.CreateToonRamp();
    private readonly EngineMesh _skyQuad = CreateScreenQuad();
    private readonly List<Renderer> _transparent = new();

    public SceneDrawer(ShaderLibrary shaders, GpuMeshCache meshes, GpuTextureCache textures, FrameStats stats)
    {
        _shaders = shaders;
        _meshes = meshes;
        _textures = textures;
        _stats = stats;
    }

    /// <summary>The camera's view in Raylib's layout (with the Z mirror), set by <see cref="Draw"/>.</summary>
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public void Draw(RenderScene scene, Camera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        var aspect = width / (double)height;
        Projection = Raymath.MatrixPerspective(camera.FieldOfView * Engine.Mathf.Deg2Rad, aspect, camera.NearClipPlane, camera.FarClipPlane);
        View = Matrix4x4.Transpose(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);

        if (camera.ClearFlags == CameraClearFlags.Skybox && scene.Settings.Skybox != null)
        {
            DrawSky(scene.Settings.Skybox);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(scene, camera);

        _transparent.Clear();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.SharedMaterial is { Blend: not BlendMode.Opaque })
            {
                _transparent.Add(renderer);
                continue;
            }

            DrawRenderer(renderer);
        }

        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var renderer in _transparent)
            {
                Raylib.BeginBlendMode(renderer.SharedMaterial!.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawRenderer(renderer);
                Raylib.EndBlendMode();
            }

            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose()
    {
    }

    private void DrawRenderer(Renderer renderer)
    {
        if (renderer is not MeshRenderer meshRenderer || meshRenderer.Mesh is not { VertexCount: > 0 } mesh || renderer.SharedMaterial is not { } material)
        {
            return;
        }

        var program = _shaders.For(material.Shader);
        ApplyMaterial(program, renderer, material);
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var model = Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix);
        foreach (var chunk in _meshes.Get(mesh))
        {
            Raylib.DrawMesh(chunk, program.Material, model);
            _stats.CountDraw(chunk.TriangleCount);
        }

        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void ApplyMaterial(ShaderProgram program, Renderer renderer, EngineMaterial material)
    {
        program.SetColor("_PrimaryColor", ColorOf(renderer, "_PrimaryColor", Engine.Rendering.Color.White));
        program.SetTexture(0, TextureOf(renderer, "_BaseMap", _whiteTexture));
        if (program == _shaders.Toon)
        {
            var primary = ColorOf(renderer, "_PrimaryColor", Engine.Rendering.Color.White);
            program.SetColor("_SecondaryColor", ColorOf(renderer, "_SecondaryColor", primary * 0.6f));
            program.SetTexture(1, TextureOf(renderer, "_RampTexture", _toonRamp));
        }
        else
        {
            program.SetTexture(1, _textures.Get(_whiteTexture));
        }

        program.SetTexture(2, _textures.Get(_whiteTexture));
    }

    private Raylib_cs.Texture2D TextureOf(Renderer renderer, string property, EngineTexture fallback)
    {
        var texture = renderer.TryGetValue(property, out var value) && value.Texture != null ? value.Texture : fallback;
        return _textures.Get(texture);
    }

    private static Engine.Rendering.Color ColorOf(Renderer renderer, string property, Engine.Rendering.Color fallback) =>
        renderer.TryGetValue(property, out var value) ? Engine.Rendering.Color.FromVector4(value.Value) : fallback;

    private void SetFrameUniforms(RenderScene scene, Camera camera)
    {
        var settings = scene.Settings;
        var light = scene.MainLight;
        var direction = light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light == null ? Vector3.Zero : ToVector3(light.Color) * light.Intensity;
        var ambientScale = settings.AmbientIntensity;
        foreach (var program in _shaders.All)
        {
            program.SetVector3("lightDirection", direction);
            program.SetVector3("lightColor", lightColor);
            program.SetVector3("ambientSky", ToVector3(settings.AmbientSkyColor) * ambientScale);
            program.SetVector3("ambientEquator", ToVector3(settings.AmbientEquatorColor) * ambientScale);
            program.SetVector3("ambientGround", ToVector3(settings.AmbientGroundColor) * ambientScale);
            program.SetVector3("cameraPosition", camera.Transform.Position);
            program.SetVector3("fogColor", ToVector3(settings.FogColor));
            program.SetVector3("fogParams", new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.Fog ? 1f : 0f));
            program.SetVector3("shadowParams", Vector3.Zero);
            program.SetMatrix("lightViewProjection", Matrix4x4.Identity);
        }
    }

    private void DrawSky(EngineMaterial sky)
    {
        var program = _shaders.Sky;
        Matrix4x4.Invert(Projection * View, out var inverseViewProjection);
        program.SetMatrix("inverseViewProjection", inverseViewProjection);
        program.SetColor(RenderSettings.SkyTopColorProperty, sky.GetColor(RenderSettings.SkyTopColorProperty));
        program.SetColor(RenderSettings.SkyHorizonColorProperty, sky.GetColor(RenderSettings.SkyHorizonColorProperty));
        program.SetColor(RenderSettings.SkyBottomColorProperty, sky.GetColor(RenderSettings.SkyBottomColorProperty));
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var chunk in _meshes.Get(_skyQuad))
        {
            Raylib.DrawMesh(chunk, program.Material, Matrix4x4.Identity);
            _stats.CountDraw(chunk.TriangleCount);
        }

        Rlgl.EnableDepthMask();
    }

    private static Vector3 ToVector3(Engine.Rendering.Color color) => new(color.R, color.G, color.B);

    private static EngineMesh CreateScreenQuad()
    {
        var quad = new EngineMesh("Screen quad")
        {
            Vertices = new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) },
        };
        quad.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return quad;
    }
}
