/*
 * Pins down the JSON form of the stored services record: its field order, its round trip, how
 * missing fields read, what Verify repairs and which texts are rejected. Most tests work on
 * SaveData directly. The last one goes through SystemService, from an unreadable stored text to a
 * logged exception and a newly drawn record.
 */
using System.Text.Json;
using Engine;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

using SaveData = Velmo.HyperCasual.SaveData;

public sealed class SystemServiceSaveDataTests
{
    [Fact]
    public void A_new_record_is_stored_as_json_of_its_fields_in_order_and_reads_back()
    {
        var record = SaveData.CreateNew(250f, new DateTime(2024, 5, 1, 12, 30, 0, DateTimeKind.Utc));
        var json = record.ToJson();

        // The whole text is compared, so adding, renaming or reordering a field fails here. Null
        // fields are written out, and the date is stored month first.
        Assert.Equal(
            "{\"totalPlayTime\":0,\"vibrationEnabled\":true,\"soundEnabled\":true,\"testGroupAssigned\":false,\"reviewRequested\":false," +
            "\"testGroupValues\":null,\"urpDpi\":250,\"msaa\":1,\"interstitialCount\":0,\"rewardedCount\":0,\"bannerCount\":0," +
            "\"firstOpenTime\":\"05/01/2024 12:30:00\",\"userData\":null}",
            json);
        Assert.Equal(json, SaveData.FromJson(json).ToJson());
    }

    [Fact]
    public void Every_field_survives_a_round_trip()
    {
        // The awkward values are an empty group, a group containing a quote, and userData that is
        // itself JSON and must come back as plain text.
        var record = new SaveData
        {
            totalPlayTime = 1234.5,
            vibrationEnabled = false,
            soundEnabled = true,
            testGroupAssigned = true,
            reviewRequested = true,
            testGroupValues = new List<string> { "LevelList_1", "", "Q\"uote" },
            urpDpi = 187.25f,
            msaa = 4,
            interstitialCount = 9,
            rewardedCount = 2,
            bannerCount = 1,
            firstOpenTime = "01/02/2023 03:04:05",
            userData = "{\"coins\":3}",
        };

        Assert.Equal(record.ToJson(), SaveData.FromJson(record.ToJson()).ToJson());
    }

    [Fact]
    public void Missing_fields_read_as_zero_false_or_absent_and_Verify_repairs_msaa_and_density()
    {
        // The unknown field is ignored. vibrationEnabled reads false although a new record has it
        // true, so the defaults of CreateNew are not applied when reading.
        var record = SaveData.FromJson("{\"msaa\":0,\"urpDpi\":0,\"somethingNew\":[1]}");
        Assert.False(record.vibrationEnabled);
        Assert.Null(record.testGroupValues);
        Assert.Null(record.firstOpenTime);

        record.Verify(250f);

        Assert.Equal((1, 250f), (record.msaa, record.urpDpi));
    }

    /// <summary>
    /// An empty object reads as zeros, which Verify replaces with 1 and the density passed in. The
    /// values 2 and 300 are set and stay.
    /// </summary>
    [Theory]
    [InlineData("{\"msaa\":2,\"urpDpi\":300}", 2, 300f)]
    [InlineData("{}", 1, 250f)]
    public void Verify_keeps_values_that_are_set(string stored, int msaa, float urpDpi)
    {
        var record = SaveData.FromJson(stored);
        record.Verify(250f);

        Assert.Equal((msaa, urpDpi), (record.msaa, record.urpDpi));
    }

    /// <summary>
    /// Covers a wrong field type, a wrong element type, a root that is no object, a cut-off text
    /// and escapes that hold half a surrogate pair, which is no valid character.
    /// </summary>
    [Theory]
    [InlineData("{\"msaa\":\"two\"}")]
    [InlineData("{\"testGroupValues\":[1]}")]
    [InlineData("[]")]
    [InlineData("{")]
    [InlineData("{\"userData\":\"\\ud800\"}")]
    [InlineData("{\"firstOpenTime\":\"a\\udc00b\"}")]
    [InlineData("{\"testGroupValues\":[\"Flag_on\",\"\\ud83d\"]}")]
    public void A_foreign_text_does_not_read_as_a_record(string stored)
    {
        // Accepts JsonException and types derived from it, so a different kind of exception fails
        // the test.
        Assert.ThrowsAny<JsonException>(() => SaveData.FromJson(stored));
    }

    /// <summary>
    /// Each text claims that groups are assigned. The callback still has to run once, which shows
    /// that nothing of the unreadable record is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"testGroupAssigned\":true,\"msaa\":")]
    [InlineData("{\"testGroupAssigned\":true,\"userData\":\"\\ud800\"}")]
    [InlineData("{\"\\ud800\":0,\"testGroupAssigned\":true}")]
    public void An_unreadable_stored_record_is_logged_as_an_exception_and_a_fresh_one_draws_groups(string stored)
    {
        using var world = new HeadlessTestWorld();
        world.World.Storage.SetString(SystemService.SaveDataKey, stored);
        var assigned = 0;

        var service = SystemServiceFixture.Start(new[] { AbTestEntry.CreateBool(0, "Flag") }, () => assigned++);

        Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Exception);
        Assert.Equal(1, assigned);
        Assert.Matches("^Flag_(on|off)$", service.GetTestGroupRawValue(0));
        // The fresh record has replaced the bad text in storage, so the next start can read it.
        Assert.True(SaveData.FromJson(world.World.Storage.GetString(SystemService.SaveDataKey)).testGroupAssigned);
    }
}
