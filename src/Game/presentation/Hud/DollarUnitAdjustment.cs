using System.Globalization;

namespace Utilities;

/// <summary>Short money labels with a thousands unit: 1234 → "1.2K".</summary>
public static class DollarUnitAdjustment
{
    private static readonly string[] Units = { "", "K", "M", "B", "T" };

    /// <summary>
    /// Divides by 1000 while the value is at least 1000 and a larger unit exists, then cuts (never rounds)
    /// to <paramref name="decimalPoints"/> decimals.
    /// </summary>
    public static string ConvertToLabelWithUnit(double currentValue, int decimalPoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(decimalPoints);
        var unit = 0;
        while (currentValue >= 1000 && unit < Units.Length - 1)
        {
            currentValue /= 1000;
            unit++;
        }

        var scale = Math.Pow(10, decimalPoints);
        var cut = Math.Floor(currentValue * scale) / scale;
        return cut.ToString(CultureInfo.InvariantCulture) + Units[unit];
    }
}
