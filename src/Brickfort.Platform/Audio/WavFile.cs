/*
 * Converts between 16-bit samples and a whole WAVE file held in memory, with Encode and Decode
 * sharing one fixed layout of a 44-byte header followed by little-endian samples.
 */
using System.Buffers.Binary;

namespace Brickfort.Platform;

/// <summary>16-bit mono PCM in a RIFF WAVE file, the one kind the game writes and reads back.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        var bytes = new byte[HeaderBytes + samples.Length * 2];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 100 samples make 244
        // bytes, so 236 goes here.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        // Length of the format fields at bytes 20 to 35, which puts the data tag at 36.
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes a second, at two bytes a sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>The samples and rate of a file <see cref="Encode"/> wrote; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static (short[] Samples, int SampleRate) Decode(ReadOnlySpan<byte> b)
    {
        // The length test must come first, as it keeps the fixed-offset reads after it in bounds.
        if (b.Length < HeaderBytes || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)
            || BinaryPrimitives.ReadInt16LittleEndian(b[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(b[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(b[34..]) != 16 || !b[36..40].SequenceEqual("data"u8))
            throw new InvalidDataException("not a 16-bit mono PCM WAVE file");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        // The smaller of declared and present bytes, so a truncated file yields the whole samples
        // it still holds: 101 bytes give 50.
        int n = Math.Min(BinaryPrimitives.ReadInt32LittleEndian(b[40..]), b.Length - HeaderBytes) / 2;
        var samples = new short[n];
        for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(HeaderBytes + i * 2)..]);
        return (samples, rate);
    }
}
