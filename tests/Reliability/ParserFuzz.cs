/*
 * Runs mutated copies of four valid texts through the code that reads them and returns one
 * FuzzReport per reader. RunAll calls the four runs in turn, each with its own seed and
 * TextMutator. A run mutates the valid bytes, hands them to the reader, sorts the outcome into
 * clean or refused, and tests what must hold through Check. Faults and unexpected exceptions are
 * collected instead of thrown, so one bad text does not end the run. The runs that need a data
 * folder empty it first through FreshFolder; the services record is read from memory only.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Services;
using Game;
using ServicesRecord = Velmo.HyperCasual.SaveData;

namespace Reliability;

/// <summary>What one parser made of its mutations: how many read cleanly, how many were refused or repaired, and every fault.</summary>
public sealed record FuzzReport(string Parser, int Mutations, int Clean, int RefusedOrRepaired, IReadOnlyList<string> Failures);

/// <summary>
/// Feeds every parser the game reads from disk (store file, save record, services record, settings)
/// seeded mutations of a valid text. Each must return without an exception; a text it cannot take
/// must leave a fresh or repaired state and a log line; a repaired state must read back unchanged.
/// The test run uses a few thousand mutations, the bench's "fuzz" suite many more.
/// </summary>
public static class ParserFuzz
{
    /// <summary>
    /// The inner JSON is escaped inside a string, and one entry has multi-byte characters, so a
    /// single changed byte can split an escape or a character. Store relies on SAVE_DATA_KEY being
    /// present here: its absence afterwards shows that nothing was carried over.
    /// </summary>
    public const string ValidStore = """{"version":1,"entries":{"SAVE_DATA_KEY":"{\"LevelIndex\":3}","volume":"0.5","ключ":"値 🎮"}}""";
    /// <summary>
    /// LevelIndex equals ClearedLevelCount, so one flipped bit can break the rule between them:
    /// flipping the lowest bit of the second 3 (0x33) gives 2 (0x32), and 2 cleared levels is less
    /// than level 3.
    /// </summary>
    public const string ValidSaveRecord = """{"LevelIndex":3,"ClearedLevelCount":3,"UnlockedWeapons":[0,2],"EquippedWeapon":2,"EquippedOption":0,"Money":120,"UnlockedOptions":[101],"SeMuted":false}""";
    public const string ValidServicesRecord = """{"totalPlayTime":12.5,"vibrationEnabled":true,"soundEnabled":true,"testGroupAssigned":true,"reviewRequested":false,"testGroupValues":["ShowLevelNumber_on","","Flag_off"],"urpDpi":180,"msaa":2,"interstitialCount":1,"rewardedCount":0,"bannerCount":0,"firstOpenTime":"12/24/2026 07:00:00","userData":"{\"a\":1}"}""";
    /// <summary>
    /// Must stay a flat object of strings, numbers and booleans, because ReadsAsFlatObject rejects
    /// nested values and null, and must hold MaxSdkKey, which the run reads back.
    /// </summary>
    public const string ValidSettings = """{"MaxSdkKey":"local","LocalAdFillRate":0.9,"Offline":false,"Language":"de"}""";

    /// <summary>
    /// Limits the list for each parser, so a fault that hits thousands of mutations still gives a
    /// readable report.
    /// </summary>
    private const int MaximumFailuresKept = 20;

    /// <summary>
    /// Each parser gets its own seed so that the runs draw different mutations. To replay a fault
    /// alone, pass the shifted seed: with seed 7, Settings runs on 10.
    /// </summary>
    public static IReadOnlyList<FuzzReport> RunAll(int mutationsEach, int seed, string scratchFolder) =>
    [
        Store(mutationsEach, seed, scratchFolder),
        SaveRecord(mutationsEach, seed + 1, scratchFolder),
        ServicesRecordText(mutationsEach, seed + 2),
        Settings(mutationsEach, seed + 3, scratchFolder),
    ];

    /// <summary>The store file: read cleanly, or warned as corrupt, moved aside byte for byte and started empty and saveable.</summary>
    public static FuzzReport Store(int mutations, int seed, string scratchFolder)
    {
        var folder = FreshFolder(scratchFolder, "store");
        var path = Path.Combine(folder, "storage.json");
        var mutator = new TextMutator(seed);
        var failures = new List<string>();
        var clean = 0;
        var refused = 0;
        var valid = Encoding.UTF8.GetBytes(ValidStore);
        for (var i = 0; i < mutations; i++)
        {
            var bytes = mutator.Mutate(valid);
            File.WriteAllBytes(path, bytes);
            var warnings = new List<string>();
            try
            {
                // Disposed when the try block ends, also through continue, so the store is closed
                // before the next turn overwrites the file.
                using var store = KeyValueStore.Open(path, warnings.Add);
                var aside = Directory.GetFiles(folder, "storage.json.corrupt-*");
                if (warnings.Count == 0)
                {
                    clean++;
                    Check(aside.Length == 0 && File.Exists(path), i, "read cleanly but the file moved", failures);
                    continue;
                }

                refused++;
                // The count is tested first, so warnings[0] is read only when there is exactly one
                // warning.
                Check(warnings.Count == 1 && warnings[0].Contains("is corrupt", StringComparison.Ordinal), i, "warned: " + string.Join(" | ", warnings), failures);
                // Compares against the mutated bytes, not the valid ones: the copy set aside must
                // be what was on disk when the store opened.
                Check(aside.Length == 1 && File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes), i, "the corrupt file was not kept aside as it was", failures);
                Check(!File.Exists(path) && !store.HasKey("SAVE_DATA_KEY"), i, "a corrupt store did not start empty", failures);
                // Writing and saving one value proves that the store is usable after a refusal,
                // not merely open.
                store.SetString("fresh", "yes");
                Check(store.Save(), i, "the fresh store could not save", failures);
                // The aside copies must go before the next turn, which expects none after a clean
                // read and exactly one after a refusal.
                foreach (var file in aside)
                {
                    File.Delete(file);
                }
            }
            catch (Exception exception)
            {
                Check(false, i, $"{exception.GetType().Name}: {exception.Message}", failures);
            }
        }

        return Report("store file", mutations, clean, refused, failures);
    }

    /// <summary>The progress record: no record with a warning, or a record whose fields hold their rules, repairs logged, stable on re-read.</summary>
    public static FuzzReport SaveRecord(int mutations, int seed, string scratchFolder)
    {
        var mutator = new TextMutator(seed);
        var failures = new List<string>();
        var clean = 0;
        var refused = 0;
        var valid = Encoding.UTF8.GetBytes(ValidSaveRecord);
        // One world serves the whole run; only the stored text and the warnings list are renewed
        // for each mutation.
        using var world = new World(new WorldOptions { DataPath = FreshFolder(scratchFolder, "save-record") });
        var warnings = new List<string>();
        world.Log.MessageLogged += entry =>
        {
            // Keeps everything above plain information, so an error counts as well as a warning
            // and fails the message checks below.
            if (entry.Kind != LogKind.Info)
            {
                warnings.Add(entry.Message);
            }
        };
        for (var i = 0; i < mutations; i++)
        {
            world.MakeCurrent();
            // Decoding replaces invalid UTF-8 with U+FFFD, so the reader gets a well-formed string
            // here; raw bad bytes are exercised by the store and settings runs.
            var text = Encoding.UTF8.GetString(mutator.Mutate(valid));
            warnings.Clear();
            try
            {
                world.Storage.SetString(SaveData.SAVE_DATA_KEY, text);
                var loaded = SaveData.Load();
                // Blank text counts as no record at all, neither clean nor refused, so the two
                // counts can add up to less than the number of mutations.
                if (text.Trim().Length == 0)
                {
                    Check(loaded == null, i, "a blank text gave a record", failures);
                    continue;
                }

                if (loaded == null)
                {
                    refused++;
                    Check(warnings.Count == 1 && warnings[0].Contains("unreadable save data", StringComparison.Ordinal), i, "no record without its warning", failures);
                    continue;
                }

                if (warnings.Count == 0)
                {
                    clean++;
                }
                else
                {
                    refused++;
                    // The message is built even when the check holds, so warnings[0] works only
                    // because this branch has at least one entry.
                    Check(warnings.TrueForAll(w => w.Contains("repaired save data", StringComparison.Ordinal)), i, "unexpected log: " + warnings[0], failures);
                }

                var model = loaded.SaveDataModel;
                // These rules must hold for clean and repaired records alike. LevelIndex 5 with
                // ClearedLevelCount 3, for example, may not come out of Load unchanged.
                Check(model.LevelIndex >= 0 && model.ClearedLevelCount >= model.LevelIndex && model.EquippedWeapon >= 0
                      && model.UnlockedWeapons.TrueForAll(w => w >= 0), i, "a loaded record breaks its rules: " + model.ToJson(), failures);
                var repairs = new List<string>();
                // Reads the written form once more: a second repair, or different JSON, would mean
                // the first repair had not reached a stable state.
                var again = SaveDataModel.FromJson(model.ToJson(), repairs);
                Check(repairs.Count == 0 && again.ToJson() == model.ToJson(), i, "a repaired record does not read back as it is", failures);
            }
            catch (Exception exception)
            {
                Check(false, i, $"{exception.GetType().Name}: {exception.Message}", failures);
            }
        }

        return Report("save record", mutations, clean, refused, failures);
    }

    /// <summary>The services record: a record that reads back as it is, or a <see cref="JsonException"/> (logged by the service, which starts fresh).</summary>
    public static FuzzReport ServicesRecordText(int mutations, int seed)
    {
        // Text goes straight to FromJson with no service or log around it, so a refusal shows up
        // as a JsonException rather than as a warning.
        var mutator = new TextMutator(seed);
        var failures = new List<string>();
        var clean = 0;
        var refused = 0;
        var valid = Encoding.UTF8.GetBytes(ValidServicesRecord);
        for (var i = 0; i < mutations; i++)
        {
            var text = Encoding.UTF8.GetString(mutator.Mutate(valid));
            try
            {
                var record = ServicesRecord.FromJson(text);
                clean++;
                // Compares the JSON of both records, so the test covers what ToJson writes and
                // does not depend on how the record type defines equality.
                Check(ServicesRecord.FromJson(record.ToJson()).ToJson() == record.ToJson(), i, "a record does not read back as it is", failures);
            }
            catch (JsonException)
            {
                refused++;
            }
            catch (Exception exception)
            {
                Check(false, i, $"{exception.GetType().Name}: {exception.Message}", failures);
            }
        }

        return Report("services record", mutations, clean, refused, failures);
    }

    /// <summary>settings.json: values that are valid text, and a warning for whatever was not taken.</summary>
    public static FuzzReport Settings(int mutations, int seed, string scratchFolder)
    {
        var folder = FreshFolder(scratchFolder, "settings");
        var path = Path.Combine(folder, ServiceSettings.FileName);
        var mutator = new TextMutator(seed);
        var failures = new List<string>();
        var clean = 0;
        var refused = 0;
        var valid = Encoding.UTF8.GetBytes(ValidSettings);
        var log = new Logger();
        var warnings = 0;
        // The handler adds to the local variable itself, which is why the loop must set it back to
        // zero before each load.
        log.MessageLogged += entry => warnings += entry.Kind == LogKind.Warning ? 1 : 0;
        foreach (var i in Enumerable.Range(0, mutations))
        {
            var bytes = mutator.Mutate(valid);
            File.WriteAllBytes(path, bytes);
            warnings = 0;
            try
            {
                var settings = ServiceSettings.Load(folder, log, static _ => null);
                var value = settings.GetString("MaxSdkKey");
                // Checked whether or not a warning came, since settings kept from a partly refused
                // file must also be valid text.
                Check(IsValidText(value), i, "a value that is not valid text was taken", failures);
                if (warnings == 0)
                {
                    clean++;
                    // Only silent loads are compared with the independent reading; a warning is
                    // accepted as it is, without asking whether the file deserved it.
                    Check(ReadsAsFlatObject(bytes), i, "a file that is no flat JSON object was taken without a warning", failures);
                }
                else
                {
                    refused++;
                }
            }
            catch (Exception exception)
            {
                Check(false, i, $"{exception.GetType().Name}: {exception.Message}", failures);
            }
        }

        return Report("settings", mutations, clean, refused, failures);
    }

    /// <summary>
    /// Second opinion on the raw bytes, made with JsonDocument. False for malformed JSON, a root
    /// that is no object, a nested object or array, a null value, or text that cannot be decoded;
    /// an empty object gives true.
    /// </summary>
    private static bool ReadsAsFlatObject(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                _ = property.Name;
                if (property.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null)
                {
                    return false;
                }

                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    _ = property.Value.GetString();
                }
            }

            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when each surrogate belongs to a high-low pair. D83D DE00 passes as one step of two;
    /// D83D alone, at the end or before a letter, fails, and so does a low half without a high one.
    /// Empty text is valid.
    /// </summary>
    private static bool IsValidText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Records a fault without throwing. Once the list is full further faults are dropped, so its
    /// length is not the total. The number is the zero-based turn: fault 41 comes from the 42nd
    /// Mutate call on that seed.
    /// </summary>
    private static void Check(bool holds, int mutation, string fault, List<string> failures)
    {
        if (!holds && failures.Count < MaximumFailuresKept)
        {
            failures.Add($"mutation {mutation}: {fault}");
        }
    }

    private static FuzzReport Report(string parser, int mutations, int clean, int refused, List<string> failures) =>
        new(parser, mutations, clean, refused, failures);

    /// <summary>
    /// Deletes the named subfolder with all it holds, so files left by an earlier run, such as
    /// corrupt copies, cannot upset the counts.
    /// </summary>
    private static string FreshFolder(string scratchFolder, string name)
    {
        var folder = Path.Combine(scratchFolder, name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }
}
