/*
 * Tests the WAV encoder and reader by a round trip, an extra chunk and headers spoiled one field
 * at a time, then the generator's comparison of a written file with a fresh render. The fixed byte
 * offsets rely on the encoder's plain layout: format chunk at 12, data chunk at 36, samples from
 * 44.
 */
using System.Buffers.Binary;
using RescueStation.Tools.SoundGen;

namespace RescueStation.SoundGen.Tests;

public class WavTests
{
    [Fact]
    public void EncodedFileReadsBackAsMono16BitWithTheSameSamples()
    {
        short[] samples = [0, 1, -1, 32767, -32767, 1234, -4321, 0];
        var wav = Wav.Read(Wav.Encode(samples, 44100));
        Assert.Equal((1, 44100, 16), (wav.Channels, wav.SampleRate, wav.BitsPerSample));
        Assert.Equal(samples, wav.Samples);
    }

    [Fact]
    public void ReaderSkipsUnknownChunksBeforeTheData()
    {
        var plain = Wav.Encode([5, -5, 7], 44100);
        // A chunk of 12 bytes: its name, the little-endian length 4 and four bytes of content. It
        // goes between the format and data chunks.
        byte[] extra = [.. "LIST"u8, 3, 0, 0, 0, 1, 2, 3, 0];
        var file = plain[..36].Concat(extra).Concat(plain[36..]).ToArray();
        // The RIFF size counts everything after the first 8 bytes, and the reader rejects a wrong
        // one, so it must include the new chunk.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        Assert.Equal(new short[] { 5, -5, 7 }, Wav.Read(file).Samples);
    }

    /// <summary>
    /// Mono 16-bit needs a block align of 2 and a byte rate of 88200, so 4 and 44100 contradict the
    /// rest. Four samples make 8 data bytes, so 1000 runs past the end.
    /// </summary>
    public static TheoryData<string, Action<byte[]>> Faults => new()
    {
        { "not a RIFF file", f => f[0] = (byte)'X' },
        { "RIFF size wrong", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), 99) },
        { "not PCM", f => BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(20), 3) },
        { "8-bit", f => BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(34), 8) },
        { "block align inconsistent", f => BinaryPrimitives.WriteInt16LittleEndian(f.AsSpan(32), 4) },
        { "byte rate inconsistent", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(28), 44100) },
        { "data past the end", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), 1000) },
        { "odd data size", f => BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(40), 7) },
        { "no data chunk", f => "junk"u8.CopyTo(f.AsSpan(36)) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ReaderRejectsBrokenHeaders(string fault, Action<byte[]> breakIt)
    {
        // Encoded anew for each case, because breakIt changes the array in place.
        var file = Wav.Encode([1, 2, 3, 4], 44100);
        breakIt(file);
        var e = Assert.Throws<InvalidDataException>(() => Wav.Read(file));
        Assert.False(string.IsNullOrEmpty(e.Message), fault);
    }
}

public class FreshRenderComparisonTests
{
    private static byte[] File(params short[] s) => Wav.Encode(s, 44100);

    [Theory]
    [InlineData(new short[] { 10, 20, 30 }, true)]
    [InlineData(new short[] { 11, 19, 30 }, true)]
    [InlineData(new short[] { 10, 22, 30 }, false)]
    [InlineData(new short[] { 10, 20 }, false)]
    public void FilesWithinOneLsbOfTheFreshRenderCountAsCurrent(short[] written, bool current)
    {
        // A null fault means current: 11 against 10 is one step off and passes, 22 against 20 is
        // two and fails, as does a missing sample.
        string? fault = Generator.CompareToFresh(File(written), File(10, 20, 30));
        Assert.Equal(current, fault == null);
    }
}
