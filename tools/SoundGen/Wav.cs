/*
 * Converts 16-bit samples to the bytes of a WAV file and parses such bytes back. Encode fills one
 * preallocated buffer at fixed offsets, and Generator.RenderAll calls it on the output of
 * Master.Render. Read walks the chunks in file order, so it also accepts extra chunks and more
 * than one channel, which Encode does not produce. The two share no state, but the header fields
 * Encode derives must satisfy the consistency tests in Read.
 */
using System.Buffers.Binary;
using System.Text;

namespace RescueStation.Tools.SoundGen;

/// <summary>What a WAV file holds, as read back by <see cref="Wav.Read"/>.</summary>
internal sealed record WavData(int Channels, int SampleRate, int BitsPerSample, short[] Samples);

/// <summary>Writes and reads canonical RIFF/WAVE files: PCM, 16-bit, mono, one "fmt " and one "data" chunk.</summary>
internal static class Wav
{
    /// <summary>Encodes mono 16-bit samples at the given rate as a 44-byte-header WAV file.</summary>
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        // The RIFF size leaves out the first 8 bytes (tag and size field), hence 44 - 8 = 36 plus
        // the data. Three samples give 6 data bytes, a 50-byte file and 42 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(s[8..]);
        Encoding.ASCII.GetBytes("fmt ").CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: one channel of 2 bytes, so 44100 Hz gives 88200. Read rejects the file
        // unless this equals rate times block align.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Generator.CompareToFresh and Generator.Readme also rely on samples starting at byte
            // 44, so a change of header size must reach them too.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        }

        return b;
    }

    /// <summary>
    /// Parses a WAV file. Throws <see cref="InvalidDataException"/> naming the fault when the header is not
    /// a consistent 16-bit PCM header or the data chunk does not fit the file.
    /// </summary>
    public static WavData Read(byte[] file)
    {
        var s = file.AsSpan();
        if (s.Length < 12 || Tag(s, 0) != "RIFF" || Tag(s, 8) != "WAVE")
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        // The match must be exact, so bytes appended after the RIFF content are refused as well as
        // a truncated file.
        if (BinaryPrimitives.ReadInt32LittleEndian(s[4..]) != s.Length - 8)
        {
            throw new InvalidDataException("RIFF size does not match the file length");
        }

        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        while (pos + 8 <= s.Length)
        {
            string id = Tag(s, pos);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > s.Length)
            {
                throw new InvalidDataException($"chunk '{id}' runs past the end of the file");
            }

            if (id == "fmt ")
            {
                if (size < 16)
                {
                    throw new InvalidDataException("fmt chunk too short");
                }

                int format = BinaryPrimitives.ReadInt16LittleEndian(s[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                int byteRate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 8)..]);
                int align = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 12)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 14)..]);
                if (format != 1)
                {
                    throw new InvalidDataException($"format {format} is not PCM");
                }

                if (bits != 16 || channels < 1 || align != channels * 2 || byteRate != rate * align)
                {
                    throw new InvalidDataException("inconsistent fmt chunk");
                }

                haveFmt = true;
            }
            else if (id == "data")
            {
                // The frame test below divides by the channel count, which stays 0 until a fmt
                // chunk has passed its checks.
                if (!haveFmt)
                {
                    throw new InvalidDataException("data chunk before fmt chunk");
                }

                if (size % (2 * channels) != 0)
                {
                    throw new InvalidDataException("data size is not a whole number of frames");
                }

                // Counts samples across all channels, not frames; with several channels they stay
                // interleaved. An empty data chunk gives an empty array.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 2 * i)..]);
                }

                // Parsing ends at the first data chunk, so chunks after it are not examined.
                return new WavData(channels, rate, bits, samples);
            }

            // RIFF pads odd-sized chunks to an even length without counting the pad byte: a body
            // at 20 with size 5 puts the next chunk at 26. Chunks with other tags are skipped
            // here.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// Slice throws if fewer than 4 bytes remain, so callers check the length first.
    /// </summary>
    private static string Tag(ReadOnlySpan<byte> s, int at) => Encoding.ASCII.GetString(s.Slice(at, 4));
}
