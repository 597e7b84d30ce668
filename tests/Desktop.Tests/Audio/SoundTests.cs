/*
 * Checks how long sounds last: WavInfo.Length works it out from the bytes of a WAVE file, and
 * SilentSoundBackend keeps a voice playing for the length it is given for the clip. The length
 * tests build their files in memory with Wav and pass them whole or cut short, or pass other text
 * instead. The voice test sets the backend's clock by hand through a captured variable, so no real
 * time passes.
 */
using System.Buffers.Binary;
using RescueStation.Desktop.Audio;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Audio;

public class SoundTests
{
    /// <summary>A PCM WAVE file: 16-bit mono at <paramref name="rate"/> Hz, with an extra chunk before the samples.</summary>
    private static byte[] Wav(int rate, int samples, bool listChunk = true)
    {
        using var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); ms.Write(b); }
        void U16(ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); ms.Write(b); }
        // The RIFF size stays 0, so the expected lengths cannot depend on it.
        ms.Write("RIFF"u8); U32(0); ms.Write("WAVE"u8);
        ms.Write("fmt "u8); U32(16); U16(1); U16(1); U32((uint)rate); U32((uint)rate * 2); U16(2); U16(16);
        if (listChunk) { ms.Write("LIST"u8); U32(5); ms.Write("INFOx"u8); ms.WriteByte(0); } // odd size: padded
        ms.Write("data"u8); U32((uint)samples * 2); ms.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(44100, 44100, 1f)]
    [InlineData(22050, 11025, 0.5f)]
    [InlineData(48000, 0, 0f)]
    public void A_wav_length_comes_from_its_header(int rate, int samples, float seconds)
    {
        // 11025 samples at 22050 Hz are 22050 bytes at 44100 bytes a second, so 0.5 s, whether or
        // not a chunk has to be skipped first.
        Assert.Equal(seconds, WavInfo.Length(Wav(rate, samples))!.Value, 4);
        Assert.Equal(seconds, WavInfo.Length(Wav(rate, samples, listChunk: false))!.Value, 4);
    }

    [Fact]
    public void A_header_claiming_more_samples_than_the_file_has_is_cut_to_the_file()
    {
        var full = Wav(1000, 1000);
        // The header still claims 2000 bytes of samples but 1000 are left, which at 2000 bytes a
        // second last 0.5 s.
        Assert.Equal(0.5f, WavInfo.Length(full.AsSpan(0, full.Length - 1000), full.Length - 1000)!.Value, 2);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF....WAVX")]
    [InlineData("not a sound at all")]
    public void Bytes_that_are_not_a_wave_file_have_no_length(string text)
    {
        Assert.Null(WavInfo.Length(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Silent_voices_play_for_their_clip_length_and_loops_until_stopped()
    {
        var now = 0.0;
        var backend = new SilentSoundBackend(c => c.Name == "silent-test-long" ? 2f : 0.5f, () => now);
        var shortVoice = backend.Play(SoundClip.Named("silent-test-short"), loop: false, volume: 1f);
        var longVoice = backend.Play(SoundClip.Named("silent-test-long"), loop: false, volume: 0.3f);
        var loop = backend.Play(SoundClip.Named("silent-test-short"), loop: true, volume: 1f);
        Assert.True(shortVoice.IsPlaying && longVoice.IsPlaying && loop.IsPlaying);
        Assert.Equal(0.3f, longVoice.Volume);

        // The 0.5 s voice is over, the 2 s voice is halfway, and the loop has outlasted its clip.
        now = 1.0;
        Assert.False(shortVoice.IsPlaying);
        Assert.True(longVoice.IsPlaying);
        Assert.True(loop.IsPlaying);

        longVoice.Stop();
        now = 100;
        Assert.False(longVoice.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }
}
