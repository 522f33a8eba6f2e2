using System.Globalization;

namespace Velmo;

/// <summary>Text rules shared by the analytics facades: the 99-character cut and the attribution value texts.</summary>
internal static class AnalyticsText
{
    public const int MaximumStringLength = 99;

    /// <summary>The first 99 characters; a missing text becomes empty. A cut never splits a surrogate pair.</summary>
    public static string Cut(string? value)
    {
        if (value == null)
        {
            return string.Empty;
        }

        if (value.Length <= MaximumStringLength)
        {
            return value;
        }

        var length = char.IsHighSurrogate(value[MaximumStringLength - 1]) ? MaximumStringLength - 1 : MaximumStringLength;
        return value[..length];
    }

    public static string Integer(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Double(double value) => value.ToString("F18", CultureInfo.InvariantCulture);
}
