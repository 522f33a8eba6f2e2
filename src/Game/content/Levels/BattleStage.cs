using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>What a fight's scene needs around its level: the main camera the fight camera drives, and fog distances for the themes' fog colours.</summary>
public static class BattleStage
{
    public static Camera BuildMainCamera(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var existing = world.GetOrAddSystem<RenderScene>().MainCamera;
        if (existing != null)
        {
            return existing;
        }

        // The fight camera rig places it from the first frame on.
        return StageKit.MainCamera(world, new Vector3(0f, 17f, -27f), Vector3.Zero, fieldOfView: 50f, farClipPlane: 400f);
    }

    public static void UseFog(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = world.GetOrAddSystem<RenderScene>().Settings;
        settings.UseFog(settings.FogColor, 45f, 150f);
        settings.ShadowDistance = 60f;
    }
}
