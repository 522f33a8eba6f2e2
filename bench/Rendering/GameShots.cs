/*
 * Drives the real game into a series of situations in one shared window and saves a PNG of each.
 * Run gives Shoot a name, optional parameter overrides, an optional save and a callback. Shoot
 * builds the game in a new host, waits until it is in the Playing state, lets the callback bring
 * about the wanted situation, then renders one more frame to the file. Callbacks move the game on
 * through Wait and WaitFor, so timing is counted in frames, not seconds.
 */
using System.Numerics;
using Desktop.Demo;
using Engine;
using Engine.Services;
using Engine.UI;
using Game;

namespace Bench.Rendering;

/// <summary>
/// Saves screenshots of the real game's overlay in each state, for looking at: ready, fighting,
/// cleared, failed, continue, new weapon and shop, each from a fresh game in its own data folder.
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench -- game-shots [folder]`.
/// </summary>
public static class GameShots
{
    /// <summary>
    /// Starts the shop shot with 500 money and weapon 0 unlocked and equipped; Shoot stores it
    /// under the game's own save key.
    /// </summary>
    private const string ShopSave = "{\"LevelIndex\":0,\"ClearedLevelCount\":0,\"UnlockedWeapons\":[0],\"EquippedWeapon\":0,\"EquippedOption\":0,\"Money\":500,\"UnlockedOptions\":[],\"SeMuted\":false}";

    public static int Run(string[] args)
    {
        var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "game-shots");
        Directory.CreateDirectory(folder);
        using var window = new RenderWindow(540, 960);
        Shoot(window, folder, "ready", null, null, (host, main) => Wait(window, host, 30));
        Shoot(window, folder, "fighting", null, null, (host, main) =>
        {
            var screen = host.World.Screen;
            var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.35f);
            // Both offsets scale with the height: on a 540 by 960 screen the drag runs from (270,
            // 336) to (174, 576).
            host.Pointer.Drag(host.World.Time.FrameCount + 1, from, from + new Vector2(-0.1f, 0.25f) * screen.Height, 6);
            // The release is due 90 frames on, but the picture is taken after 80 waited frames
            // plus one, so the pointer is still held in it.
            host.Pointer.Release(host.World.Time.FrameCount + 90, from);
            Wait(window, host, 80);
        });
        Shoot(window, folder, "cleared", null, null, (host, main) =>
        {
            KillEnemies(main);
            WaitFor(window, host, () => main.CurrentState == Main.GameState.Completed);
            Wait(window, host, 80);
        });
        Shoot(window, folder, "failed", null, null, (host, main) =>
        {
            KillPlayer(main);
            WaitFor(window, host, () => main.CurrentState == Main.GameState.Failed);
            Wait(window, host, 80);
        });
        // The kill is the same as in the failed shot; the override makes the difference between
        // ending in Continue and in Failed.
        Shoot(window, folder, "continue", "ContinueTime=500", null, (host, main) =>
        {
            KillPlayer(main);
            WaitFor(window, host, () => main.CurrentState == Main.GameState.Continue);
            Wait(window, host, 100);
        });
        Shoot(window, folder, "new-weapon", "SelectWeapon=true", null, (host, main) =>
        {
            KillEnemies(main);
            WaitFor(window, host, () => main.UIManager!.GetNewWeaponRoot.ActiveSelf);
            Wait(window, host, 60);
        });
        Shoot(window, folder, "shop", "MyRoom=true", ShopSave, (host, main) =>
        {
            host.Tap(main.UIManager!.ShowShopUIButton.GameObject.GetComponent<RectTransform>()!);
            Wait(window, host, 20);
        });
        Console.WriteLine($"screenshots in {folder}");
        return 0;
    }

    private static void Shoot(RenderWindow window, string folder, string name, string? overrides, string? saveJson, Action<HeadlessHost, Main> act)
    {
        var dataPath = Path.Combine(folder, "data-" + name);
        // Progress saved by an earlier run would change the starting state, so the shot's data
        // folder is deleted first.
        if (Directory.Exists(dataPath))
        {
            Directory.Delete(dataPath, recursive: true);
        }

        using var host = window.CreateHost(new WorldOptions { Seed = 3, DataPath = dataPath });
        if (saveJson != null)
        {
            // The save goes into storage before the game is built, so that it is there when the
            // game starts.
            host.World.Storage.SetString(SaveData.SAVE_DATA_KEY, saveJson);
            host.World.Storage.Save();
        }

        var main = PlayableGame.Build(host.World, new GameSceneOptions { Services = new LocalServicesOptions() }, new PlayableGameOptions { ParameterOverrides = overrides ?? string.Empty });
        WaitFor(window, host, () => main.CurrentState == Main.GameState.Playing);
        act(host, main);
        var path = Path.Combine(folder, name + ".png");
        window.RunFrames(host, 1, path);
        Console.WriteLine($"{name,-12} {main.CurrentState}");
    }

    /// <summary>
    /// Calls the button's handler directly, with no pointer input, then kills the enemies. The
    /// level must be loaded, which is why Shoot waits for Playing before it runs a callback.
    /// </summary>
    private static void KillEnemies(Main main)
    {
        main.OnClickDragToFightButton();
        foreach (var enemy in main.CurrentLevel!.EnemyAIControllers)
        {
            enemy.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Dead();
        }
    }

    private static void KillPlayer(Main main)
    {
        main.OnClickDragToFightButton();
        main.CurrentLevel!.PlayerController!.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Dead();
    }

    private static void Wait(RenderWindow window, HeadlessHost host, int frames) => window.RunFrames(host, frames);

    private static void WaitFor(RenderWindow window, HeadlessHost host, Func<bool> condition)
    {
        // The condition is tested before each frame, so one that already holds costs no frames.
        // After 3000 frames it is tested once more, and a failure throws, which ends the run
        // without the remaining shots.
        for (var i = 0; i < 3000 && !condition(); i++)
        {
            window.RunFrames(host, 1);
        }

        if (!condition())
        {
            throw new InvalidOperationException("the game did not reach the state for the screenshot");
        }
    }
}
