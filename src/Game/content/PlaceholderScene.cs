using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// What the window shows until the game's own levels exist: toon-lit cubes turning on a floor
/// under a sky gradient, with the title over it. Built only from engine components.
/// </summary>
public static class PlaceholderScene
{
    private static readonly Color[] CubeColors =
    {
        Color.FromHex(0xFF6B6B), Color.FromHex(0xFFD166), Color.FromHex(0x06D6A0),
        Color.FromHex(0x4D96FF), Color.FromHex(0xC77DFF), Color.FromHex(0xFF9F1C),
    };

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Must come before the helpers: they create their root objects without passing a world, so
        // they depend on the current one.
        world.MakeCurrent();
        BuildLook(world);
        BuildCamera();
        BuildLight();
        BuildStage(world);
        BuildTitle();
    }

    private static void BuildLook(World world)
    {
        var settings = world.GetOrAddSystem<RenderScene>().Settings;
        settings.UseSkyGradient(Color.FromHex(0x5AA9E6), Color.FromHex(0xFCE7C8), Color.FromHex(0xE8C39E), "Placeholder sky");
        // The fog repeats the gradient's second colour so the distant floor blends into the sky;
        // change both together.
        settings.UseFog(Color.FromHex(0xFCE7C8), 16f, 60f);
    }

    private static void BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        cameraObject.Transform.Position = new Vector3(0f, 6.5f, -12f);
        // Aim only after the position is set, since the direction depends on it. From here the
        // view tilts down about 24 degrees (5.3 down over 12 forward).
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
    }

    private static void BuildLight()
    {
        var lightObject = new GameObject("Sun");
        var light = lightObject.AddComponent<Light>();
        light.Color = Color.FromHex(0xFFF4E0);
        light.Intensity = 1.05f;
        lightObject.Transform.Rotation = QuaternionMath.Euler(50f, -30f, 0f);
    }

    private static void BuildStage(World world)
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreatePlane(120f, 120f);
        var floorMaterial = new Material(Shader.ToonStage, "Floor");
        floorMaterial.SetColor("_PrimaryColor", Color.FromHex(0xE9DCC9));
        floorMaterial.SetColor("_SecondaryColor", Color.FromHex(0xB9A9B8));
        floor.AddComponent<MeshRenderer>().SharedMaterial = floorMaterial;

        var cube = PrimitiveMeshes.CreateCube();
        var count = CubeColors.Length;
        for (var i = 0; i < count; i++)
        {
            // Spreads the cubes evenly over a full circle: six colours give 60-degree steps, so
            // cube 1 lands near x 2.77, z 1.6. Adding a colour adds a cube and tightens the ring.
            var angle = i * MathF.Tau / count;
            // Sizes cycle through 0.9, 1.15 and 1.4; half the size becomes the height below, which
            // rests each cube on the floor.
            var size = 0.9f + 0.25f * (i % 3);
            var block = new GameObject($"Cube {i}");
            block.Transform.Position = new Vector3(MathF.Sin(angle) * 3.2f, size * 0.5f, MathF.Cos(angle) * 3.2f);
            block.Transform.LocalScale = new Vector3(size);
            block.Transform.Rotation = QuaternionMath.Euler(0f, world.Random.Range(0f, 90f), 0f);
            block.AddComponent<MeshFilter>().Mesh = cube;
            // The mesh is shared, but each cube needs its own material because the colours differ.
            var material = new Material(Shader.ToonStage, $"Cube {i}");
            material.SetColor("_PrimaryColor", CubeColors[i]);
            material.SetColor("_SecondaryColor", CubeColors[i] * new Color(0.55f, 0.5f, 0.7f));
            block.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Speeds climb from 12 to 42 degrees per second, so the cubes drift out of step.
            block.AddComponent<Spinner>().DegreesPerSecond = 12f + 6f * i;
        }
    }

    private static void BuildTitle()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        AddText(canvasObject.Transform, "Title", "VoxelBrawl", 150f, new Vector2(0f, -260f), Color.FromHex(0x3D405B));
        AddText(canvasObject.Transform, "Subtitle", "voxel fighters are on their way", 54f, new Vector2(0f, -410f), Color.FromHex(0x6D597A));
    }

    private static void AddText(Transform canvas, string name, string content, float size, Vector2 offsetFromTop, Color color)
    {
        var textObject = new GameObject(name, canvas);
        var text = textObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Shadow = true;
        text.ShadowColor = new Color(1f, 1f, 1f, 0.7f);
        text.ShadowOffset = new Vector2(4f, -5f);
        var rect = text.RectTransform;
        // Anchors span the canvas's top edge, so a zero width delta means full width, and a
        // negative y offset moves the text down.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.SizeDelta = new Vector2(0f, size * 1.4f);
        rect.AnchoredPosition = offsetFromTop;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spinner : Component, IUpdatable
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by frame time keeps the speed independent of frame rate: 12 degrees per second
        /// at 60 updates per second is 0.2 degrees each.
        /// </summary>
        public void Update() => Transform.LocalRotation = QuaternionMath.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f) * Transform.LocalRotation;
    }
}
