using System.Globalization;
using System.Text;
using System.Text.Json;
using Game;

namespace Velmo.HyperCasual;

/// <summary>
/// The services layer's own saved record, separate from the player's progress. Stored as the JSON
/// object of these fields, named as they are and in this order.
/// </summary>
public sealed class SaveData
{
    public double totalPlayTime;
    public bool vibrationEnabled;
    public bool soundEnabled;
    public bool testGroupAssigned;
    public bool reviewRequested;
    public List<string>? testGroupValues;
    public float urpDpi;
    public int msaa;
    public int interstitialCount;
    public int rewardedCount;
    public int bannerCount;
    public string? firstOpenTime;
    public string? userData;

    /// <summary>A new record: vibration and sound on, everything else zero, then repaired by <see cref="Verify"/>.</summary>
    public static SaveData CreateNew(float defaultUrpDpi, DateTime firstOpenTimeUtc)
    {
        var record = new SaveData
        {
            vibrationEnabled = true,
            soundEnabled = true,
            firstOpenTime = firstOpenTimeUtc.ToString(CultureInfo.InvariantCulture),
        };
        record.Verify(defaultUrpDpi);
        return record;
    }

    /// <summary>Repairs values a record may lack: multisampling 0 becomes 1, a density of 0 the default.</summary>
    public void Verify(float defaultUrpDpi)
    {
        if (msaa == 0)
        {
            msaa = 1;
        }

        if (urpDpi == 0f)
        {
            urpDpi = defaultUrpDpi;
        }
    }

    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(totalPlayTime), totalPlayTime);
            writer.WriteBoolean(nameof(vibrationEnabled), vibrationEnabled);
            writer.WriteBoolean(nameof(soundEnabled), soundEnabled);
            writer.WriteBoolean(nameof(testGroupAssigned), testGroupAssigned);
            writer.WriteBoolean(nameof(reviewRequested), reviewRequested);
            if (testGroupValues == null)
            {
                writer.WriteNull(nameof(testGroupValues));
            }
            else
            {
                writer.WriteStartArray(nameof(testGroupValues));
                foreach (var value in testGroupValues)
                {
                    writer.WriteStringValue(value);
                }

                writer.WriteEndArray();
            }

            writer.WriteNumber(nameof(urpDpi), urpDpi);
            writer.WriteNumber(nameof(msaa), msaa);
            writer.WriteNumber(nameof(interstitialCount), interstitialCount);
            writer.WriteNumber(nameof(rewardedCount), rewardedCount);
            writer.WriteNumber(nameof(bannerCount), bannerCount);
            writer.WriteString(nameof(firstOpenTime), firstOpenTime);
            writer.WriteString(nameof(userData), userData);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a stored record. Missing members read as zero, false or absent (before any repair);
    /// unknown members are ignored; a member of the wrong JSON type or a text that is not valid
    /// Unicode (an escaped unpaired surrogate), or a text that is not a JSON object, throws
    /// <see cref="JsonException"/>.
    /// </summary>
    public static SaveData FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return ReadMembers(json);
        }
        catch (InvalidOperationException exception)
        {
            throw new JsonException("The record holds text that is not valid Unicode.", exception);
        }
    }

    private static SaveData ReadMembers(string json)
    {
        using var document = JsonFields.ParseObject(json);
        var member = document.RootElement;
        var record = new SaveData();
        JsonFields.ReadDouble(member, nameof(totalPlayTime), ref record.totalPlayTime);
        JsonFields.ReadBool(member, nameof(vibrationEnabled), ref record.vibrationEnabled);
        JsonFields.ReadBool(member, nameof(soundEnabled), ref record.soundEnabled);
        JsonFields.ReadBool(member, nameof(testGroupAssigned), ref record.testGroupAssigned);
        JsonFields.ReadBool(member, nameof(reviewRequested), ref record.reviewRequested);
        JsonFields.ReadStringList(member, nameof(testGroupValues), ref record.testGroupValues);
        JsonFields.ReadFloat(member, nameof(urpDpi), ref record.urpDpi);
        JsonFields.ReadInt(member, nameof(msaa), ref record.msaa);
        JsonFields.ReadInt(member, nameof(interstitialCount), ref record.interstitialCount);
        JsonFields.ReadInt(member, nameof(rewardedCount), ref record.rewardedCount);
        JsonFields.ReadInt(member, nameof(bannerCount), ref record.bannerCount);
        JsonFields.ReadString(member, nameof(firstOpenTime), ref record.firstOpenTime);
        JsonFields.ReadString(member, nameof(userData), ref record.userData);
        return record;
    }
}
