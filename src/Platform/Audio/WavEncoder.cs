/*
 * Builds the whole WAVE file in one array sized up front: a fixed 44-byte header, then the samples
 * in the clip's order. All numbers are little-endian, and header fields sit at fixed offsets. Each
 * float sample passes through ToPcm16 on its way into the data section.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Writes a clip as a RIFF/WAVE file of 16-bit PCM (what every player and device loader reads).</summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;
    private const short BitsPerSample = 16;

    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var dataSize = clip.Samples.Length * sizeof(short);
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        var blockAlign = (short)(clip.Channels * sizeof(short));

        WriteTag(span[0..], "RIFF");
        // The RIFF size leaves out its own tag and size field, 8 bytes: four samples give 8 data
        // bytes, a size of 44 and a 52-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        WriteTag(span[8..], "WAVE");
        WriteTag(span[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        WriteTag(span[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        var offset = HeaderSize;
        foreach (var sample in clip.Samples)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[offset..], ToPcm16(sample));
            offset += sizeof(short);
        }

        return bytes;
    }

    public static short ToPcm16(float sample)
    {
        // Clamp passes NaN through, so it is turned into silence first.
        var clamped = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f);
        // Scaling by 32767 keeps both ends in range: -1 becomes -32767, and -32768 is never
        // produced.
        return (short)MathF.Round(clamped * short.MaxValue);
    }

    private static void WriteTag(Span<byte> span, string tag)
    {
        // Tags must have at least four characters, hence the trailing space in "fmt ".
        for (var i = 0; i < 4; i++)
        {
            span[i] = (byte)tag[i];
        }
    }
}
