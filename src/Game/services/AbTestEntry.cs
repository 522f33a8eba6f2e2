namespace Velmo.HyperCasual;

/// <summary>One A/B test: its slot in the saved group list, its name and the groups a player can be drawn into.</summary>
public sealed class AbTestEntry
{
    public const string On = "on";
    public const string Off = "off";

    public readonly int index;
    public readonly string prefix;
    public readonly string[] values;

    public AbTestEntry(int index, string prefix, string[] values)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(values);
        this.index = index;
        this.prefix = prefix;
        this.values = values;
    }

    /// <summary>A test with the groups "on" and "off", in that order.</summary>
    public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, new[] { On, Off });

    /// <summary>The text stored for a player drawn into <paramref name="value"/>: prefix + "_" + value.</summary>
    public string GroupText(string value) => prefix + "_" + value;
}
