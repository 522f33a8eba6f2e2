using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The pieces every stage is made of — sky, main camera, sun, toon-shaded ground and blocks — so a
/// level or a demo sets its stage in a few calls instead of repeating the set-up. Everything is
/// created in <paramref name="world"/>'s scene; the caller keeps what it needs to move later.
/// </summary>
public static class StageKit
{
    /// <summary>A vertical sky gradient; with <paramref name="fog"/> (start and end distance) a fog in the horizon colour.</summary>
    public static void Sky(World world, Color top, Color horizon, Color bottom, string name, (float Start, float End)? fog = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.GetOrAddSystem<RenderScene>().Settings;
        settings.UseSkyGradient(top, horizon, bottom, name);
        if (fog is { } distances)
        {
            settings.UseFog(horizon, distances.Start, distances.End);
        }
    }

    /// <summary>The camera tagged "MainCamera", at <paramref name="position"/> looking at <paramref name="lookAt"/> (both in world space).</summary>
    public static Camera MainCamera(World world, Vector3 position, Vector3 lookAt, float fieldOfView = 50f, float farClipPlane = 200f, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameraObject = new GameObject(world, "Main Camera", parent) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = farClipPlane;
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>The directional light, turned by Euler angles in degrees (pitch down first).</summary>
    public static Light Sun(World world, Color color, float intensity, float pitch, float yaw)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sun = new GameObject(world, "Sun");
        var light = sun.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        sun.Transform.Rotation = QuaternionMath.Euler(pitch, yaw, 0f);
        return light;
    }

    /// <summary>A toon-stage material: <paramref name="lit"/> where the sun falls, <paramref name="shade"/> away from it.</summary>
    public static Material Toon(string name, Color lit, Color shade)
    {
        var material = new Material(Shader.ToonStage, name);
        material.SetColor("_PrimaryColor", lit);
        material.SetColor("_SecondaryColor", shade);
        return material;
    }

    /// <summary>
    /// A flat ground of <paramref name="width"/> by <paramref name="depth"/> whose top is at
    /// <paramref name="position"/>; <paramref name="solid"/> gives it a collider one unit thick below the top.
    /// </summary>
    public static GameObject Ground(World world, string name, Vector3 position, float width, float depth, Material material, bool solid)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ground = new GameObject(world, name);
        ground.Transform.Position = position;
        ground.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreatePlane(width, depth);
        ground.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (solid)
        {
            var collider = ground.AddComponent<BoxCollider>();
            collider.Size = new Vector3(width, 1f, depth);
            collider.Center = new Vector3(0f, -0.5f, 0f);
        }

        return ground;
    }

    /// <summary>A toon-shaded box of <paramref name="size"/> centred at <paramref name="center"/>; <paramref name="solid"/> makes it a static collider.</summary>
    public static GameObject Block(World world, string name, Vector3 center, Vector3 size, Material material, bool solid, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var block = new GameObject(world, name, parent);
        block.Transform.Position = center;
        block.Transform.LocalScale = size;
        block.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreateCube();
        block.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (solid)
        {
            block.AddComponent<BoxCollider>();
        }

        return block;
    }
}
