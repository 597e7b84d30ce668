/*
 * Checks how SoundLibrary works out the length of a WAV file and how it loads a folder of sounds.
 * Wav builds file images in memory; the Readable and Broken tables feed them to TryReadWavLength
 * through a stream, while the folder tests go through SoundLibrary.Load on a temporary directory.
 * The constructor makes that directory and Dispose deletes it, and xUnit creates a new instance
 * for each test case, so cases never meet each other's files.
 */
using System.Buffers.Binary;
using System.Text;

namespace RescueStation.Platform.Tests.Audio;

public sealed class SoundLibraryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-sounds-" + Guid.NewGuid().ToString("N"));

    public SoundLibraryTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Builds a RIFF/WAVE file: a format chunk, optional extra chunks before the data, and the data chunk.</summary>
    private static byte[] Wav(ushort format, ushort channels, uint rate, ushort bits, int dataBytes,
        int? claimedDataBytes = null, bool extraChunkFirst = false, bool dataBeforeFormat = false)
    {
        // Bytes in one frame, a sample for each channel: 2 channels of 16 bits give 4. A length in
        // seconds is the data bytes divided by rate times this value.
        var blockAlign = (ushort)(channels * bits / 8);
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), rate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);

        var body = new MemoryStream();
        void Chunk(string id, byte[] content, int? claimed = null)
        {
            body.Write(Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)(claimed ?? content.Length));
            body.Write(size);
            body.Write(content);
            // RIFF chunks start at even offsets, so odd content gets a pad byte that its size
            // field does not count: "INFOodd" claims 7 bytes and takes 8. A reader that ignores
            // the pad would look for the next chunk one byte early.
            if (content.Length % 2 == 1 && claimed is null) body.WriteByte(0);
        }
        if (extraChunkFirst) Chunk("LIST", Encoding.ASCII.GetBytes("INFOodd"));
        if (!dataBeforeFormat) Chunk("fmt ", fmt);
        Chunk("data", new byte[dataBytes], claimedDataBytes);
        if (dataBeforeFormat) Chunk("fmt ", fmt);

        var all = new MemoryStream();
        all.Write("RIFF"u8);
        var riffSize = new byte[4];
        // The size field counts the four bytes of "WAVE" and the chunks, but not the eight bytes
        // of "RIFF" and the field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(riffSize, (uint)(body.Length + 4));
        all.Write(riffSize);
        all.Write("WAVE"u8);
        // CopyTo starts at the current position, which is the end after the writes; without the
        // rewind no chunk would be copied.
        body.Position = 0;
        body.CopyTo(all);
        return all.ToArray();
    }

    /// <summary>
    /// Expected seconds follow from the bytes present: 8000 / (8000 * 2) is 0.5, and the oversized
    /// claim still gives 300 / 1000 = 0.3. The 4001-byte case must drop its odd byte, since 4001 /
    /// 4000 is 1.00025 and misses the tolerance of 0.0001.
    /// </summary>
    public static TheoryData<string, byte[], float> Readable => new()
    {
        { "16-bit mono", Wav(1, 1, 8000, 16, 8000), 0.5f },
        { "16-bit stereo after an odd-sized chunk", Wav(1, 2, 44100, 16, 44100 * 4 * 2, extraChunkFirst: true), 2f },
        { "32-bit float", Wav(3, 1, 8000, 32, 8000), 0.25f },
        { "data chunk before the format chunk", Wav(1, 1, 1000, 8, 1500, dataBeforeFormat: true), 1.5f },
        { "data size claiming more than the file holds", Wav(1, 1, 1000, 8, 300, claimedDataBytes: int.MaxValue), 0.3f },
        { "a trailing partial frame", Wav(1, 2, 1000, 16, 4001), 1f },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void The_length_comes_from_the_format_and_data_chunks(string _, byte[] file, float seconds)
    {
        Assert.True(SoundLibrary.TryReadWavLength(new MemoryStream(file), out var length, out var error), error);
        Assert.Equal(seconds, length, 1e-4f);
    }

    /// <summary>
    /// The cuts fall at known offsets: 12 ends after "WAVE", 36 ends after the whole format chunk
    /// (12 + 8 + 16), and 24 leaves only four of its sixteen bytes, before the sample rate.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", Encoding.ASCII.GetBytes("this is not a sound at all") },
        { "RIFF of another kind", Encoding.ASCII.GetBytes("RIFF\u0004\0\0\0AVI ") },
        { "header only", Wav(1, 1, 8000, 16, 0)[..12] },
        { "format but no data", Wav(1, 1, 8000, 16, 0)[..36] },
        { "format chunk cut short", Wav(1, 1, 8000, 16, 10)[..24] },
        { "zero sample rate", Wav(1, 1, 0, 16, 100) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_gives_a_reason_instead_of_a_length(string _, byte[] file)
    {
        Assert.False(SoundLibrary.TryReadWavLength(new MemoryStream(file), out var length, out var error));
        Assert.Equal(0f, length);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Loading_a_folder_sets_clip_lengths_and_logs_each_broken_file_without_stopping()
    {
        // The random prefix keeps these clip names unique, because SoundClip.Named looks a clip up
        // by name alone, outside the library.
        var prefix = "lib-" + Guid.NewGuid().ToString("N")[..8] + "-";
        File.WriteAllBytes(Path.Combine(_dir, prefix + "bell.wav"), Wav(1, 1, 8000, 16, 16000));
        File.WriteAllBytes(Path.Combine(_dir, prefix + "broken.wav"), Encoding.ASCII.GetBytes("garbage"));
        File.WriteAllBytes(Path.Combine(_dir, prefix + "Shout.WAV"), Wav(1, 1, 8000, 8, 2000));
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a sound");
        var log = new MemoryLog();

        var library = SoundLibrary.Load(_dir, log);

        // The capital S sorts before the small b, so the order is by character code. The broken
        // file keeps its entry, and the upper-case extension is accepted.
        Assert.Equal(new[] { prefix + "Shout", prefix + "bell", prefix + "broken" }, library.Names);
        Assert.Equal(1f, SoundClip.Named(prefix + "bell").Length, 1e-4f);
        Assert.Equal(0.25f, library.Get(prefix + "Shout")!.Length, 1e-4f);
        Assert.Equal(0f, library.Get(prefix + "broken")!.Length);
        Assert.Null(library.Get("notes"));
        var error = Assert.Single(log.Errors);
        Assert.Contains(prefix + "broken.wav", error);
    }

    [Fact]
    public void A_missing_folder_is_logged_and_gives_an_empty_library()
    {
        var log = new MemoryLog();
        var library = SoundLibrary.Load(Path.Combine(_dir, "absent"), log);
        Assert.Equal(0, library.Count);
        Assert.Single(log.Errors);
    }
}
