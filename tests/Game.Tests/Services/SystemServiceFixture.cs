/*
 * Prepares stored groups and starts a SystemService for tests. A test that needs fixed groups
 * calls StoreAssignedGroups before Start, since the service reads the record while starting.
 */
using Engine;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

using SaveData = Velmo.HyperCasual.SaveData;

internal static class SystemServiceFixture
{
    /// <summary>Stores a services record whose groups are already drawn, as a later start finds it.</summary>
    public static void StoreAssignedGroups(World world, params string[] groups)
    {
        var record = SaveData.CreateNew(250f, new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        // This flag makes the service keep the stored groups instead of drawing new ones.
        record.testGroupAssigned = true;
        record.testGroupValues = groups.ToList();
        world.Storage.SetString(SystemService.SaveDataKey, record.ToJson());
    }

    public static SystemService Start(IEnumerable<AbTestEntry?>? entries = null, Action? onTestGroupAssign = null)
    {
        var service = new GameObject("SystemService").AddComponent<SystemService>();
        // Without entries there is nothing to draw.
        service.ManualStart(entries ?? Array.Empty<AbTestEntry?>(), onTestGroupAssign);
        return service;
    }
}
