using System.Buffers.Binary;

namespace RescueStation.Desktop.Audio;

/// <summary>Reads the length of a RIFF/WAVE file from its header (no audio device needed).</summary>
public static class WavInfo
{
    /// <summary>How much of a file is read to find its chunks.</summary>
    private const int HeadBytes = 4096;

    /// <summary>
    /// The length in seconds from the file's first bytes, or null when they are not a WAVE header this can read.
    /// <paramref name="fileLength"/> (default: the span's length) bounds a data chunk whose size claims more than the file has.
    /// </summary>
    public static float? Length(ReadOnlySpan<byte> head, long fileLength = -1)
    {
        if (fileLength < 0) fileLength = head.Length;
        if (head.Length < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return null;
        long pos = 12;
        var byteRate = 0;
        while (pos + 8 <= head.Length)
        {
            var at = (int)pos;
            var id = head.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head.Slice(at + 4, 4));
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= head.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(head.Slice((int)body + 8, 4));
            else if (id.SequenceEqual("data"u8))
                return byteRate > 0 ? (float)(Math.Clamp(size, 0, Math.Max(0, fileLength - body)) / (double)byteRate) : null;
            pos = body + size + (size & 1);
        }
        return null;
    }

    /// <summary>The length of the file at <paramref name="path"/>, or null when it is missing or unreadable.</summary>
    public static float? Length(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var head = new byte[(int)Math.Min(f.Length, HeadBytes)];
            f.ReadExactly(head);
            return Length(head, f.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
