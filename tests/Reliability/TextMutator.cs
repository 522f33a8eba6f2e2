/*
 * Turns a valid byte sequence into a damaged one by applying one to four random edits to a copy.
 * Mutate draws the number of edits and MutateOnce makes each on the result of the last, so edits
 * can overlap. Both draw from one Random, so a result depends on the seed and on all calls made
 * before it.
 */
using System.Text;

namespace Reliability;

/// <summary>
/// Seeded mutations of a valid file: bit flips, random bytes, deletions, duplications, truncation
/// and tokens that break JSON readers (unpaired surrogate escapes, bad UTF-8, out-of-range numbers,
/// stray brackets, deep nesting). The same seed gives the same mutations, so a failure replays.
/// </summary>
public sealed class TextMutator
{
    /// <summary>
    /// Picked by index, so adding or reordering entries changes what a known seed produces.
    /// </summary>
    private static readonly byte[][] Tokens =
    [
        Ascii("\\ud800"), Ascii("\\udc00"), Ascii("\\uDBFF\\uDFFF"), Ascii("\\uD83D"), Ascii("\\u0000"), Ascii("\\"),
        Ascii("\""), Ascii("{"), Ascii("}"), Ascii("["), Ascii("]"), Ascii(","), Ascii(":"), Ascii(" "),
        Ascii("-1"), Ascii("-2147483649"), Ascii("2147483648"), Ascii("1e400"), Ascii("0.5"), Ascii("-0"),
        Ascii("null"), Ascii("true"), Ascii("false"), Ascii("\"\":\"\""), Ascii("{\"a\":[1,{}]}"),
        [0xFF], [0xC3, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xEF, 0xBB, 0xBF],
    ];

    private readonly Random _random;

    public TextMutator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Leaves the input untouched. The result can be empty, or equal to the input when an edit
    /// changes nothing.
    /// </summary>
    public byte[] Mutate(byte[] valid)
    {
        ArgumentNullException.ThrowIfNull(valid);
        var bytes = new List<byte>(valid);
        var mutations = 1 + _random.Next(4);
        for (var i = 0; i < mutations; i++)
        {
            MutateOnce(bytes);
        }

        return bytes.ToArray();
    }

    private void MutateOnce(List<byte> bytes)
    {
        // The upper bound is one past the last byte, so insertions can also append.
        var at = _random.Next(bytes.Count + 1);
        // A case whose guard fails falls to default, as do 6 and 7. Cutting off the tail thus
        // happens in about 1 of 64 edits and deep nesting in 1 of 128, while nearly half insert a
        // token.
        switch (_random.Next(8))
        {
            case 0 when at < bytes.Count:
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when at < bytes.Count:
                bytes[at] = (byte)_random.Next(256);
                break;
            case 2:
                bytes.RemoveRange(at, Math.Min(1 + _random.Next(8), bytes.Count - at));
                break;
            case 3:
                var length = Math.Min(1 + _random.Next(16), bytes.Count - at);
                bytes.InsertRange(at, bytes.GetRange(at, length));
                break;
            case 4 when _random.Next(8) == 0:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 5 when _random.Next(16) == 0:
                var depth = 1 + _random.Next(300);
                bytes.InsertRange(at, Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', depth)));
                break;
            default:
                bytes.InsertRange(at, Tokens[_random.Next(Tokens.Length)]);
                break;
        }
    }

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
