/*
 * Checks how a camera maps world points to screen points and back, and which camera is picked as
 * the main one. Each test opens a HeadlessTestWorld before it creates objects, since those objects
 * are never handed a world explicitly. The mapping tests get their camera from MakeCamera, which
 * fixes the screen size that the expected pixel values depend on.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(HeadlessTestWorld test, Vector3 position, Vector3 target)
    {
        // The centre assertions rest on this size: 540 / 2 = 270 and 960 / 2 = 480.
        test.World.Screen.SetSize(540, 960);
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1.5f, -2f, 12f)]
    [InlineData(-3f, 4f, 30f)]
    public void World_to_screen_and_back_returns_the_point(float x, float y, float z)
    {
        using var test = new HeadlessTestWorld();
        var camera = MakeCamera(test, new Vector3(1f, 6f, -10f), new Vector3(0f, 0f, 2f));
        var point = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(point);
        var back = camera.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void Screen_follows_the_left_handed_world()
    {
        using var test = new HeadlessTestWorld();
        var camera = MakeCamera(test, new Vector3(0f, 0f, -10f), Vector3.Zero);

        var center = camera.WorldToScreenPoint(Vector3.Zero);
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        // The camera stands at z = -10 looking towards +Z, so z = -20 lies 10 units behind it,
        // while the origin lies 10 units ahead and gives the depth of 10.
        var behind = camera.WorldToScreenPoint(new Vector3(0f, 0f, -20f));

        Assert.Equal(270f, center.X, 3);
        Assert.Equal(480f, center.Y, 3);
        Assert.Equal(10f, center.Z, 3);
        Assert.True(right.X > center.X, "+X is to the right");
        Assert.True(up.Y > center.Y, "+Y is up (screen origin bottom-left)");
        Assert.True(behind.Z < 0f, "points behind the camera have negative depth");
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        using var test = new HeadlessTestWorld();
        var first = new GameObject("First").AddComponent<Camera>();
        var tagged = new GameObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(tagged, Camera.Main);
        // Switching the tagged camera off shows that the tag alone is not enough: the lookup falls
        // back to the enabled, untagged one.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
    }
}
