using System.Collections;
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>
/// The reward of a cleared level shown as the wreckage flying into the money counter: every broken-off
/// voxel part of the level glides to the counter while the counter counts up to the new total.
/// The reward is the level's money, not the number of parts; the parts only carry the animation.
/// </summary>
public static class ScatteredVoxelCollection
{
    public const float FlightDuration = 3f;
    public const float CountUpDuration = 1f;

    /// <summary>
    /// Adds <paramref name="money"/> to the record at once (an interrupted animation loses nothing), then
    /// flies the broken parts under <paramref name="levelObject"/> to the counter over
    /// <see cref="FlightDuration"/> seconds while the counter counts up, started on <paramref name="owner"/>.
    /// The record is written to storage by the caller.
    /// </summary>
    public static IEnumerator CoCollectScatteredVoxels(Component owner, GameObject levelObject, SaveData saveData, UIManager ui, int money)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(levelObject);
        ArgumentNullException.ThrowIfNull(saveData);
        ArgumentNullException.ThrowIfNull(ui);
        return Collect(owner, levelObject, saveData, ui, money);
    }

    private static IEnumerator Collect(Component owner, GameObject levelObject, SaveData saveData, UIManager ui, int money)
    {
        var parts = new List<DestructibleVoxelParts>();
        levelObject.GetComponentsInChildren(parts);
        var record = saveData.SaveDataModel;
        var from = record.Money;
        ui.SetUpMoney(from);
        record.Money = from + money;
        var to = record.Money;
        var countUp = owner.StartRoutine(ui.ChangeMoneyCoroutine(from, to, CountUpDuration));

        var flights = new List<(Transform Part, Vector3 Start)>();
        foreach (var part in parts)
        {
            if (part.IsDestructed)
            {
                flights.Add((part.Transform, part.Transform.Position));
            }
        }

        var elapsed = 0f;
        while (elapsed < FlightDuration)
        {
            // Read every frame: the parts follow the counter if the view moves.
            var target = ui.GetMoneyWorldPosition();
            var t = Math.Clamp(elapsed / FlightDuration, 0f, 1f);
            foreach (var (part, start) in flights)
            {
                if (!part.GameObject.IsDestroyed)
                {
                    part.Position = start + (target - start) * t;
                }
            }

            elapsed += owner.World.Time.FrameDeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }

        var end = ui.GetMoneyWorldPosition();
        foreach (var (part, _) in flights)
        {
            if (!part.GameObject.IsDestroyed)
            {
                part.Position = end;
            }
        }

        yield return countUp;
        ui.SetUpMoney(to);
    }
}
