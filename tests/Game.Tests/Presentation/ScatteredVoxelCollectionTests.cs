/*
 * Checks the routine that pays out a level's reward while broken-off voxel parts fly to the money
 * counter. Wreckage builds a level with one broken, one intact and one broken but switched-off
 * part, and WorldWithCamera supplies the overlay and a main camera. Each test runs the routine on
 * the overlay, advances the headless clock, and compares saved money, counter text and elapsed
 * time with the expected three-second flight; the first also follows the parts' positions.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using MeshVoxelization;

namespace Game.Tests.Presentation;

public class ScatteredVoxelCollectionTests
{
    /// <summary>A level object holding a fighter body with two parts, one broken off under the level's loose-parts root.</summary>
    private sealed class Wreckage
    {
        public Wreckage(World world)
        {
            Level = new GameObject(world, "Level");
            // Lies under Level, so parts broken off into it can still be reached from the level
            // object handed to the routine.
            var loose = new GameObject(world, "Physics root", Level.Transform).Transform;
            var body = new GameObject(world, "Body", Level.Transform).AddComponent<DestructibleVoxelStaticMesh>();
            Broken = Part(body, loose, new Vector3(-3f, 1f, 2f));
            Intact = Part(body, loose, new Vector3(2f, 1f, 0f));
            Broken.Destruct(null);
            // A broken part that was switched off is not collected.
            Hidden = Part(body, loose, new Vector3(0f, 1f, 4f));
            Hidden.Destruct(null);
            Hidden.GameObject.SetActive(false);
        }

        public GameObject Level { get; }

        public DestructibleVoxelParts Broken { get; }

        public DestructibleVoxelParts Intact { get; }

        public DestructibleVoxelParts Hidden { get; }

        private static DestructibleVoxelParts Part(DestructibleVoxelStaticMesh body, Transform loose, Vector3 position)
        {
            var part = new GameObject(body.World, "part", body.Transform).AddComponent<DestructibleVoxelParts>();
            part.Transform.Position = position;
            part.SetMesh(new VoxelMeshData { Vertices = [new(-0.2f, -0.2f, -0.2f), new(0.2f, 0.2f, 0.2f)] }, 8);
            part.Initialize(body, new DestructibleVoxelMeshAttributesBase { PhysicsParent = loose }, new DestructibleVoxelPartsAttributes { Mass = 1f });
            return part;
        }
    }

    private static HudWorld WorldWithCamera()
    {
        // The callback runs before the overlay is built, so the camera already exists by then;
        // inside it Ui is not yet set.
        var hud = new HudWorld(beforeHud: hud =>
        {
            var world = hud.World;
            var camera = new GameObject(world, "Main camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 10f, -14f);
            camera.Transform.Rotation = QuaternionMath.Euler(30f, 0f, 0f);
            camera.AddComponent<Camera>();
        });
        return hud;
    }

    [Fact]
    public void broken_parts_glide_to_the_counter_while_the_reward_is_counted_in()
    {
        using var hud = WorldWithCamera();
        var wreckage = new Wreckage(hud.World);
        var save = new SaveData(new SaveDataModel(seMuted: false) { Money = 40 });
        var intactAt = wreckage.Intact.Transform.Position;
        var hiddenAt = wreckage.Hidden.Transform.Position;
        var start = wreckage.Broken.Transform.Position;
        var begun = hud.World.Time.Time;

        var routine = hud.Run(ScatteredVoxelCollection.CoCollectScatteredVoxels(hud.Ui, wreckage.Level, save, hud.Ui, 25));
        hud.RunFrames(1);
        // 40 + 25: the whole reward is in the save after one frame, long before the parts arrive.
        Assert.Equal(65, save.SaveDataModel.Money);

        hud.RunSeconds(1.5);
        var target = hud.Ui.GetMoneyWorldPosition();
        var halfway = wreckage.Broken.Transform.Position;
        // About 1.52 of 3 seconds have passed, so the part should be near the midpoint of its
        // path; 0.3 units absorb the small offset.
        Assert.InRange(Vector3.Distance(halfway, start + (target - start) * 0.5f), 0f, 0.3f);
        Assert.Equal("65", hud.Ui.MoneyText.Content);

        Assert.True(hud.RunUntil(() => routine.IsDone, 200));
        // Three seconds of flight plus up to 0.1 s, five frames, for starting and finishing.
        Assert.InRange(hud.World.Time.Time - begun, 3.0, 3.1);
        Assert.InRange(Vector3.Distance(wreckage.Broken.Transform.Position, hud.Ui.GetMoneyWorldPosition()), 0f, 0.05f);
        // Exact equality, since a part that is not collected must not move at all.
        Assert.Equal(intactAt, wreckage.Intact.Transform.Position);
        Assert.Equal(hiddenAt, wreckage.Hidden.Transform.Position);
        Assert.NotNull(wreckage.Broken.Rigidbody);
        Assert.True(wreckage.Broken.GameObject.ActiveSelf, "parts are neither hidden nor destroyed at the end");
        Assert.True(hud.Ui.MoneyRoot.GameObject.ActiveSelf);
    }

    [Fact]
    public void with_nothing_broken_and_no_reward_the_counter_holds_for_the_whole_flight()
    {
        using var hud = WorldWithCamera();
        var level = new GameObject(hud.World, "Empty level");
        var save = new SaveData(new SaveDataModel(seMuted: false) { Money = 7 });
        var begun = hud.World.Time.Time;
        var routine = hud.Run(ScatteredVoxelCollection.CoCollectScatteredVoxels(hud.Ui, level, save, hud.Ui, 0));
        var shown = new HashSet<string>();
        // The five-second limit ends the loop if the routine never finishes, and the assertion
        // after it then fails instead of the test hanging.
        while (!routine.IsDone && hud.World.Time.Time - begun < 5)
        {
            hud.RunFrames(1);
            shown.Add(hud.Ui.MoneyText.Content);
        }

        Assert.True(routine.IsDone);
        Assert.InRange(hud.World.Time.Time - begun, 3.0, 3.1);
        // The set holds each distinct text seen after a frame, so a single entry shows the counter
        // did not flicker to another value.
        Assert.Equal(new[] { "7" }, shown);
        Assert.Equal(7, save.SaveDataModel.Money);
    }
}
