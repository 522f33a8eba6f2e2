using System.Text;

namespace Desktop.Rendering;

/// <summary>
/// Null-terminated UTF-8 lines of the strings the overlay draws, so drawing text allocates
/// nothing per frame. Bounded: cleared when many distinct strings have come and gone.
/// </summary>
internal sealed class Utf8Cache
{
    private const int MaximumEntries = 2048;
    private readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);

    public byte[][] LinesOf(string text)
    {
        if (_lines.TryGetValue(text, out var lines))
        {
            return lines;
        }

        if (_lines.Count >= MaximumEntries)
        {
            _lines.Clear();
        }

        var parts = text.Split('\n');
        lines = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var line = parts[i].TrimEnd('\r');
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            lines[i] = bytes;
        }

        _lines[text] = lines;
        return lines;
    }
}
