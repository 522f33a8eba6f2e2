/*
 * Renders one frame of a world's 3D scene through Raylib, into the window or a bound framebuffer.
 * Draw saves the current matrices, readies the shadow map, sorts the renderers into pass lists,
 * runs the passes and puts the matrices back. DrawRenderer and DrawShadowPass both choose a
 * program by renderer type and end in DrawChunks or DrawInstances, which issue the GL calls and
 * count triangles. The pass lists, the instance array and the camera position are shared scratch
 * state, valid only within one Draw. EndFrame must follow the frame's drawing so that the
 * part-data textures can move on.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using BlendMode = Engine.Rendering.BlendMode;
using EngineColor = Engine.Rendering.Color;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Draws a world's 3D scene from its main camera: the shadow map, opaque renderers, the sky,
/// then transparent renderers. The game's world is left-handed (Z forward); GL is right-handed, so the
/// view folds in a Z mirror and front faces (clockwise in the world) are kept by culling GL's
/// front faces instead.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>
    /// Values that Rlgl.SetCullFace expects: 0 culls front faces, 1 culls back faces.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Length of the shared matrix array. At 64 bytes a matrix, 8192 of them take 512 KB, allocated
    /// once.
    /// </summary>
    private const int MaximumInstances = 8192;

    private readonly ShaderLibrary _shaders;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly FrameStats _stats;
    private readonly PartDataTextures _partData = new();
    private readonly ShadowMap _shadowMap = new();
    /// <summary>
    /// Fills any texture slot that has nothing of its own to show: a missing base map, the ramp of
    /// non-toon programs, or the shadow slot while no map exists.
    /// </summary>
    private readonly EngineTexture _whiteTexture = DefaultTextures.CreateWhite();
    private readonly EngineTexture _toonRamp = DefaultTextures.CreateToonRamp();
    private readonly EngineMesh _skyQuad = CreateScreenQuad();
    // This frame's renderers by pass, sorted once: the scene's list is walked a single time.
    private readonly List<Renderer> _shadowCasters = new();
    private readonly List<Renderer> _opaqueFirst = new();
    private readonly List<Renderer> _opaqueMeshes = new();
    private readonly List<Renderer> _transparent = new();
    /// <summary>
    /// Refilled by every PackInstances call, so a packed set must be drawn before the next renderer
    /// packs its own.
    /// </summary>
    private readonly Matrix4x4[] _instanceMatrices = new Matrix4x4[MaximumInstances];
    private readonly RibbonDrawer _ribbons;
    /// <summary>
    /// Copied from the camera in Draw, because DrawRenderer has no camera parameter and ribbons
    /// need the position to face it.
    /// </summary>
    private Vector3 _cameraPosition;

    public SceneDrawer(ShaderLibrary shaders, GpuMeshCache meshes, GpuTextureCache textures, FrameStats stats)
    {
        _shaders = shaders;
        _meshes = meshes;
        _textures = textures;
        _stats = stats;
        _ribbons = new RibbonDrawer(textures, stats);
    }

    /// <summary>The camera's view in Raylib's layout (with the Z mirror), set by <see cref="Draw"/>.</summary>
    public Matrix4x4 View { get; private set; }

    /// <summary>
    /// Set by Draw together with View. DrawSky multiplies the two, so both must be current before
    /// the sky is drawn.
    /// </summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>Draws into <paramref name="framebuffer"/> (0 = the window), <paramref name="width"/>×<paramref name="height"/> pixels, which must be bound.</summary>
    public void Draw(RenderScene scene, Camera camera, int width, int height, uint framebuffer = 0)
    {
        // Flush what is already batched while its own matrices are still current; otherwise it
        // would be drawn with the scene's.
        GlCallClock.Enter();
        Rlgl.DrawRenderBatchActive();
        GlCallClock.Exit();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();

        // Must come before sorting: the result decides whether shadow casters are collected at
        // all.
        var shadows = PrepareShadows(scene, camera);
        SortIntoPasses(scene.Renderers, shadows);
        if (shadows)
        {
            DrawShadowPass(width, height);
            if (framebuffer != 0)
            {
                // Ending the shadow pass unbinds its framebuffer, which leaves the window bound,
                // so a caller's own target has to be bound again.
                Rlgl.EnableFramebuffer(framebuffer);
            }
        }

        // The cast keeps the fraction: 1280×720 gives 1.78, where integer division would give 1.
        var aspect = width / (double)height;
        Projection = Raymath.MatrixPerspective(camera.FieldOfView * Engine.Mathf.Deg2Rad, aspect, camera.NearClipPlane, camera.FarClipPlane);
        // The mirror is applied after the camera transform, so a point 5 units ahead moves from Z
        // = 5 to Z = -5, the side GL looks towards. The transpose then turns System.Numerics'
        // row-vector layout into Raylib's column-vector one.
        View = Matrix4x4.Transpose(camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // The shadow pass leaves culling off, so it has to be switched on again here.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(scene, camera, shadows);
        _cameraPosition = camera.Transform.Position;

        // Fighters, debris and effects first, then plain meshes (the stage: large and mostly behind
        // them), then the sky at the far plane: depth testing then skips the hidden pixels, which
        // a software rasteriser would otherwise shade one by one.
        for (var i = 0; i < _opaqueFirst.Count; i++)
        {
            DrawRenderer(_opaqueFirst[i]);
        }

        for (var i = 0; i < _opaqueMeshes.Count; i++)
        {
            DrawRenderer(_opaqueMeshes[i]);
        }

        // The sky comes after the opaque passes and before the transparent one, so that glass and
        // glows blend over it.
        if (camera.ClearFlags == CameraClearFlags.Skybox && scene.Settings.Skybox != null)
        {
            DrawSky(scene.Settings.Skybox);
        }

        if (_transparent.Count > 0)
        {
            // Transparent surfaces are still tested against the opaque depth but do not write
            // their own, so one cannot hide another drawn later.
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _transparent.Count; i++)
            {
                var renderer = _transparent[i];
                // Changing the blend mode flushes Raylib's batch.
                GlCallClock.Enter();
                // The material cannot be null here, since SortIntoPasses drops renderers without
                // one. Every blend other than Additive that reaches this list uses alpha blending.
                Raylib.BeginBlendMode(renderer.SharedMaterial!.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                GlCallClock.Exit();
                DrawRenderer(renderer);
                GlCallClock.Enter();
                Raylib.EndBlendMode();
                GlCallClock.Exit();
            }

            Rlgl.EnableDepthMask();
        }

        // Flush before the state below changes, so that anything still batched is drawn with the
        // scene's matrices and culling.
        GlCallClock.Enter();
        Rlgl.DrawRenderBatchActive();
        GlCallClock.Exit();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>Call once per frame after drawing.</summary>
    public void EndFrame() => _partData.EndFrame();

    /// <summary>
    /// Frees the GPU helpers created here. The shader library and the two caches were passed in and
    /// are left alone.
    /// </summary>
    public void Dispose()
    {
        _partData.Dispose();
        _shadowMap.Dispose();
    }

    /// <summary>
    /// Returns whether this frame has shadows. No light, or a light with shadows off, asks for size
    /// 0, which frees the map; a map whose framebuffer could not be completed is also not ready.
    /// EnsureSize does nothing when the size is unchanged, so calling it every frame is cheap.
    /// </summary>
    private bool PrepareShadows(RenderScene scene, Camera camera)
    {
        var light = scene.MainLight;
        var size = light is { Shadows: not LightShadows.None } ? scene.Quality.Effective.ShadowMapResolution : 0;
        _shadowMap.EnsureSize(size);
        if (!_shadowMap.IsReady || light == null)
        {
            return false;
        }

        _shadowMap.Aim(light.Direction, ShadowFocus(camera, scene.Settings.ShadowDistance), scene.Settings.ShadowDistance);
        return true;
    }

    /// <summary>Where the view meets the ground (y = 0), else a point ahead: the middle of the shadowed box.</summary>
    private static Vector3 ShadowFocus(Camera camera, float distance)
    {
        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        if (forward.Y < -0.05f)
        {
            // Distance along the view ray to y = 0, capped at twice the shadow distance for
            // shallow angles. From height 5 with forward.Y = -0.5, t is 10; from height -2 it is
            // -4, which is rejected because the ground lies behind the view.
            var t = Math.Min(-position.Y / forward.Y, distance * 2f);
            if (t > 0f)
            {
                return position + forward * t;
            }
        }

        // Reached when the camera looks level or upwards, or does not start above the ground.
        return position + forward * distance;
    }

    /// <summary>Sorts the scene's renderers into this frame's passes; those without a material draw nothing.</summary>
    private void SortIntoPasses(IReadOnlyList<Renderer> renderers, bool shadows)
    {
        // Clearing keeps each list's capacity, so a steady scene allocates nothing here.
        _shadowCasters.Clear();
        _opaqueFirst.Clear();
        _opaqueMeshes.Clear();
        _transparent.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.SharedMaterial is not { } material)
            {
                continue;
            }

            // Leaving early also keeps blended renderers out of the shadow casters, whatever their
            // CastShadows says.
            if (material.Blend != BlendMode.Opaque)
            {
                _transparent.Add(renderer);
                continue;
            }

            (renderer is MeshRenderer ? _opaqueMeshes : _opaqueFirst).Add(renderer);
            if (shadows && renderer.CastShadows)
            {
                _shadowCasters.Add(renderer);
            }
        }
    }

    /// <summary>
    /// Depth-only counterpart of DrawRenderer, using the matrices that PrepareShadows aimed. A
    /// renderer type needs a case in both switches to be seen and to cast; ribbons have none here,
    /// so they cast no shadow.
    /// </summary>
    private void DrawShadowPass(int width, int height)
    {
        _shadowMap.Begin();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both sides of each triangle write depth, so thin or open meshes cast whichever way they
        // face the light.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < _shadowCasters.Count; i++)
        {
            switch (_shadowCasters[i])
            {
                case MeshRenderer { Mesh: { VertexCount: > 0 } mesh } meshRenderer:
                    DrawChunks(mesh, _shaders.Depth, Matrix4x4.Transpose(meshRenderer.Transform.LocalToWorldMatrix));
                    break;
                case BatchedBodyRenderer { Mesh: { VertexCount: > 0 } mesh } body:
                    // Slot 3 carries the part data that places each part, which is why the model
                    // matrix is the identity.
                    _shaders.DepthBatched.SetTexture(3, _partData.Update(body));
                    DrawChunks(mesh, _shaders.DepthBatched, Matrix4x4.Identity);
                    break;
                case MeshInstancer { Mesh: { VertexCount: > 0 } mesh } instancer:
                    DrawInstances(mesh, instancer.PackInstances(_instanceMatrices), _shaders.DepthInstanced);
                    break;
                case ParticleSystem { Mesh.VertexCount: > 0, ParticleCount: > 0 } particles:
                    DrawInstances(particles.Mesh, particles.PackInstances(_instanceMatrices), _shaders.DepthInstanced);
                    break;
            }
        }

        _shadowMap.End(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // End sets the viewport to the window's size, which can differ from the target's.
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Each case applies the material before drawing, because uniforms and texture slots belong to
    /// the program and hold for its next draws. Renderers with an empty or missing mesh match no
    /// case and draw nothing.
    /// </summary>
    private void DrawRenderer(Renderer renderer)
    {
        if (renderer.SharedMaterial is not { } material)
        {
            return;
        }

        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        switch (renderer)
        {
            case MeshRenderer { Mesh: { VertexCount: > 0 } mesh } meshRenderer:
            {
                var program = _shaders.For(material.Shader);
                ApplyMaterial(program, renderer);
                DrawChunks(mesh, program, Matrix4x4.Transpose(meshRenderer.Transform.LocalToWorldMatrix));
                break;
            }

            case BatchedBodyRenderer { Mesh: { VertexCount: > 0 } mesh } body:
            {
                // The material's shader is not consulted for bodies; the material supplies only
                // property values.
                var program = _shaders.VoxelBatched;
                ApplyMaterial(program, renderer);
                program.SetTexture(3, _partData.Update(body));
                DrawChunks(mesh, program, Matrix4x4.Identity);
                break;
            }

            case MeshInstancer { Mesh: { VertexCount: > 0 } mesh } instancer:
            {
                // Only Unlit changes the choice: any other shader, Toon included, is drawn with
                // the instanced lit program.
                var program = material.Shader == Engine.Rendering.Shader.Unlit ? _shaders.InstancedUnlit : _shaders.Instanced;
                ApplyMaterial(program, renderer);
                DrawInstances(mesh, instancer.PackInstances(_instanceMatrices), program);
                break;
            }

            case ParticleSystem { Mesh.VertexCount: > 0, ParticleCount: > 0 } particles:
            {
                var program = material.Shader == Engine.Rendering.Shader.Unlit ? _shaders.InstancedUnlit : _shaders.Instanced;
                ApplyMaterial(program, renderer);
                DrawInstances(particles.Mesh, particles.PackInstances(_instanceMatrices), program);
                break;
            }

            // No ApplyMaterial here: the ribbon drawer reads the tint and texture itself and uses
            // Raylib's default program.
            case RibbonRenderer ribbon:
                _ribbons.Draw(ribbon, _cameraPosition);
                break;
        }

        // The other draws rely on culling being on, so restore it.
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// The model matrix must already be in Raylib's layout, hence the transposes at the call sites.
    /// </summary>
    private void DrawChunks(EngineMesh mesh, ShaderProgram program, Matrix4x4 raylibModel)
    {
        foreach (var chunk in _meshes.Get(mesh))
        {
            GlCallClock.Enter();
            Raylib.DrawMesh(chunk, program.Material, raylibModel);
            GlCallClock.Exit();
            _stats.CountDraw(chunk.TriangleCount);
        }
    }

    /// <summary>Draws the first <paramref name="count"/> packed instance matrices.</summary>
    private void DrawInstances(EngineMesh mesh, int count, ShaderProgram program)
    {
        if (count == 0)
        {
            return;
        }

        // Raylib takes a raw pointer, so the array is pinned to stop the garbage collector moving
        // it during the calls.
        fixed (Matrix4x4* matrices = _instanceMatrices)
        {
            foreach (var chunk in _meshes.Get(mesh))
            {
                GlCallClock.Enter();
                Raylib.DrawMeshInstanced(chunk, program.Material, matrices, count);
                GlCallClock.Exit();
                // Every instance counts: 12 triangles drawn 500 times add 6000.
                _stats.CountDraw(chunk.TriangleCount * count);
            }
        }
    }

    /// <summary>
    /// Programs are shared between renderers, so each property is written on every draw, defaults
    /// included. Skipping an unset one would leave the previous renderer's value in place.
    /// </summary>
    private void ApplyMaterial(ShaderProgram program, Renderer renderer)
    {
        var primary = ColorOf(renderer, "_PrimaryColor", EngineColor.White);
        program.SetColor("_PrimaryColor", primary);
        program.SetTexture(0, TextureOf(renderer, "_BaseMap", _whiteTexture));
        program.SetTexture(1, program == _shaders.Toon ? TextureOf(renderer, "_RampTexture", _toonRamp) : _textures.Get(_whiteTexture));
        program.SetTexture(2, _shadowMap.IsReady ? _shadowMap.DepthTexture : _textures.Get(_whiteTexture));
        if (program == _shaders.Toon)
        {
            program.SetColor("_SecondaryColor", ColorOf(renderer, "_SecondaryColor", primary * 0.6f));
        }
        else if (program == _shaders.Voxel || program == _shaders.VoxelBatched)
        {
            // Z = 1 marks a supplied UV, so a real (0, 0) differs from none: (0.25, 0.5) becomes
            // (0.25, 0.5, 1, 0), and a missing one is all zeros.
            var voxelUv = renderer.TryGetValue("_VoxelUV", out var uv) ? new Vector4(uv.Value.X, uv.Value.Y, 1f, 0f) : Vector4.Zero;
            program.SetVector4("_VoxelUV", voxelUv);
            program.SetFloat("_HitPointRate", renderer.TryGetValue("_HitPointRate", out var rate) ? rate.Value.X : 1f);
        }
    }

    /// <summary>
    /// A property that is set but holds a null texture falls back too.
    /// </summary>
    private Raylib_cs.Texture2D TextureOf(Renderer renderer, string property, EngineTexture fallback)
    {
        var texture = renderer.TryGetValue(property, out var value) && value.Texture != null ? value.Texture : fallback;
        return _textures.Get(texture);
    }

    private static EngineColor ColorOf(Renderer renderer, string property, EngineColor fallback) =>
        renderer.TryGetValue(property, out var value) ? EngineColor.FromVector4(value.Value) : fallback;

    /// <summary>
    /// Writes the scene-wide values to every program. A program that lacks one of these uniforms
    /// has location -1 for it, and the setter skips it.
    /// </summary>
    private void SetFrameUniforms(RenderScene scene, Camera camera, bool shadows)
    {
        var settings = scene.Settings;
        var light = scene.MainLight;
        // Without a light the direction is still a valid unit vector, while the zero colour below
        // removes its contribution.
        var direction = light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightColor = light == null ? Vector3.Zero : ToVector3(light.Color) * light.Intensity;
        var ambientScale = settings.AmbientIntensity;
        // Holds an on flag, the strength and the size of one texel, such as 1/2048 for a 2048 map.
        // Shadows being on implies a light and a non-zero size.
        var shadowParams = shadows ? new Vector3(1f, light!.ShadowStrength, 1f / _shadowMap.Size) : Vector3.Zero;
        var all = _shaders.All;
        for (var i = 0; i < all.Count; i++)
        {
            var program = all[i];
            program.SetVector3("lightDirection", direction);
            program.SetVector3("lightColor", lightColor);
            program.SetVector3("ambientSky", ToVector3(settings.AmbientSkyColor) * ambientScale);
            program.SetVector3("ambientEquator", ToVector3(settings.AmbientEquatorColor) * ambientScale);
            program.SetVector3("ambientGround", ToVector3(settings.AmbientGroundColor) * ambientScale);
            program.SetVector3("cameraPosition", camera.Transform.Position);
            program.SetVector3("fogColor", ToVector3(settings.FogColor));
            program.SetVector3("fogParams", new Vector3(settings.FogStartDistance, settings.FogEndDistance, settings.Fog ? 1f : 0f));
            program.SetVector3("shadowParams", shadowParams);
            program.SetMatrix("lightViewProjection", shadows ? _shadowMap.LightViewProjection : Matrix4x4.Identity);
        }
    }

    private void DrawSky(EngineMaterial sky)
    {
        var program = _shaders.Sky;
        // In column-vector layout the view applies first, then the projection; the inverse leads
        // from clip space back to the world.
        Matrix4x4.Invert(Projection * View, out var inverseViewProjection);
        program.SetMatrix("inverseViewProjection", inverseViewProjection);
        program.SetColor(RenderSettings.SkyTopColorProperty, sky.GetColor(RenderSettings.SkyTopColorProperty));
        program.SetColor(RenderSettings.SkyHorizonColorProperty, sky.GetColor(RenderSettings.SkyHorizonColorProperty));
        program.SetColor(RenderSettings.SkyBottomColorProperty, sky.GetColor(RenderSettings.SkyBottomColorProperty));
        // Depth-tested against what is drawn (it sits just inside the far plane), never writing depth.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawChunks(_skyQuad, program, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Vector3 ToVector3(EngineColor color) => new(color.R, color.G, color.B);

    /// <summary>
    /// The corners span -1 to 1, the full width and height of clip space, so the quad needs no
    /// model transform.
    /// </summary>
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
