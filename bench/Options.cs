/*
 * Finds the first exact match of an option's name and returns the argument after it, or the
 * caller's fallback when either is missing.
 */
namespace Bench;

/// <summary>Reads a bench suite's "--name value" options.</summary>
internal static class Options
{
    public static int Int(string[] args, string name, int fallback)
    {
        var index = Array.IndexOf(args, name);
        // Text that is not a valid int also gives the fallback.
        return index >= 0 && index + 1 < args.Length && int.TryParse(args[index + 1], out var value) ? value : fallback;
    }

    public static string Text(string[] args, string name, string fallback)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : fallback;
    }
}
