using System.Globalization;
using Engine;

namespace Desktop;

/// <summary>
/// Saves the store every frame with a record that grows with the frame count (the hidden
/// "--save-churn" option), so a run killed at any moment is most likely killed in a save.
/// </summary>
internal sealed class SaveChurn : Component, IUpdatable
{
    public const string Key = "voxelbrawl.save-churn";

    /// <summary>Characters of padding per record: enough that a save spans many writes.</summary>
    public const int PaddingLength = 64 * 1024;

    public void Update()
    {
        var frame = World.Time.FrameCount;
        World.Storage.SetString(Key, Record(frame));
        World.Storage.Save();
    }

    /// <summary>"frame:" and padding that depends on the frame, so a torn or mixed record cannot pass <see cref="TryReadFrame"/>.</summary>
    public static string Record(long frame) =>
        frame.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + (frame % 26)), PaddingLength);

    public static bool TryReadFrame(string record, out long frame)
    {
        frame = -1;
        var colon = record.IndexOf(':', StringComparison.Ordinal);
        return colon > 0
            && long.TryParse(record.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out frame)
            && record == Record(frame);
    }
}
