using System.Globalization;
using System.Numerics;
using Engine;

namespace Velmo;

/// <summary>Diagnostics switch of the rotation controllers: 1 writes a line per update, anything else keeps them silent.</summary>
public static class PidDebug
{
    public static int D;

    internal static bool Enabled => D == 1;

    internal static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    internal static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F4}, {v.Y:F4}, {v.Z:F4})");

    internal static string Format(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:F4}, {q.Y:F4}, {q.Z:F4}, {q.W:F4})");

    internal static void Info(string line) => World.TryGetCurrent()?.Log.Info(line);

    internal static void Warning(string line) => World.TryGetCurrent()?.Log.Warning(line);
}
