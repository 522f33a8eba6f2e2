/*
 * Fills a world with a small showpiece: sky, camera, sun, floor, six coloured cubes in a ring and
 * two lines of text. Build is the entry point and makes the given world current before anything is
 * created, because the cubes and the canvas are made without naming a world. After that the scene
 * needs no driver. Each cube carries its own Spinner, which turns it a little in every Update.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Demos;

/// <summary>
/// What the window shows until the game's own levels exist: toon-lit cubes turning on a floor
/// under a sky gradient, with the title over it. Built only from engine components.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>
    /// The length of this array also sets how many cubes stand in the ring, and their spacing
    /// follows from it.
    /// </summary>
    private static readonly Color[] CubeColors =
    {
        Color.FromHex(0xFF6B6B), Color.FromHex(0xFFD166), Color.FromHex(0x06D6A0),
        Color.FromHex(0x4D96FF), Color.FromHex(0xC77DFF), Color.FromHex(0xFF9F1C),
    };

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        StageKit.Sky(world, Color.FromHex(0x5AA9E6), Color.FromHex(0xFCE7C8), Color.FromHex(0xE8C39E), "Placeholder sky", fog: (16f, 60f));
        StageKit.MainCamera(world, new Vector3(0f, 6.5f, -12f), new Vector3(0f, 1.2f, 0f));
        StageKit.Sun(world, Color.FromHex(0xFFF4E0), 1.05f, pitch: 50f, yaw: -30f);
        BuildStage(world);
        BuildTitle();
    }

    private static void BuildStage(World world)
    {
        StageKit.Ground(world, "Floor", Vector3.Zero, 120f, 120f, StageKit.Toon("Floor", Color.FromHex(0xE9DCC9), Color.FromHex(0xB9A9B8)), solid: false);

        var cube = PrimitiveMeshes.CreateCube();
        var count = CubeColors.Length;
        for (var i = 0; i < count; i++)
        {
            // Splits a full turn evenly: with six colours the cubes sit 60 degrees apart, starting
            // at (0, 3.2) in x and z, then about (2.77, 1.6).
            var angle = i * MathF.Tau / count;
            // Sizes repeat as 0.9, 1.15 and 1.4. Half the size is used as the height below, so
            // cubes of different sizes all rest on the floor at y = 0.
            var size = 0.9f + 0.25f * (i % 3);
            var block = new GameObject($"Cube {i}");
            block.Transform.Position = new Vector3(MathF.Sin(angle) * 3.2f, size * 0.5f, MathF.Cos(angle) * 3.2f);
            block.Transform.LocalScale = new Vector3(size);
            // A quarter turn covers every distinct look, since a cube repeats itself after 90
            // degrees.
            block.Transform.Rotation = QuaternionMath.Euler(0f, world.Random.Range(0f, 90f), 0f);
            block.AddComponent<MeshFilter>().Mesh = cube;
            block.AddComponent<MeshRenderer>().SharedMaterial = StageKit.Toon($"Cube {i}", CubeColors[i], CubeColors[i] * new Color(0.55f, 0.5f, 0.7f));
            // Speeds run from 12 to 42 degrees per second, so the cubes drift out of step.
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
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        // The anchors span the parent's top edge, so a width of 0 here means as wide as the
        // canvas. The height leaves room around the glyphs: 150 gives 210.
        rect.SizeDelta = new Vector2(0f, size * 1.4f);
        rect.AnchoredPosition = offsetFromTop;
    }

    /// <summary>Turns its object about the vertical axis.</summary>
    private sealed class Spinner : Component, IUpdatable
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate. The step
        /// multiplies from the left, so it turns about the parent's vertical axis even if the
        /// object is tilted.
        /// </summary>
        public void Update() => Transform.LocalRotation = QuaternionMath.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f) * Transform.LocalRotation;
    }
}
