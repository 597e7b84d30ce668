using System.Buffers.Binary;

namespace RescueStation.Platform;

/// <summary>
/// The catalog of sound files: every <c>*.wav</c> of a folder (normally <c>content/sounds</c>), by content name
/// (the file name without extension). Loading reads each file's header to set <see cref="SoundClip.Length"/>.
/// A missing folder or a broken file is logged as an error and never throws: a broken file stays in the catalog
/// with an unknown length (0), so scenes naming it still load.
/// </summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);

    private SoundLibrary(string folder) => Folder = folder;

    /// <summary>The folder that was read.</summary>
    public string Folder { get; }

    /// <summary>Content names of every sound file found, in ordinal order.</summary>
    public IReadOnlyList<string> Names => _paths.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public int Count => _paths.Count;

    /// <summary>True when a file of that content name was found.</summary>
    public bool Contains(string name) => _paths.ContainsKey(name);

    /// <summary>The clip of that content name, or null when there is no such file.</summary>
    public SoundClip? Get(string name) => _paths.ContainsKey(name) ? SoundClip.Named(name) : null;

    /// <summary>The file behind a content name, or null.</summary>
    public string? PathOf(string name) => _paths.TryGetValue(name, out var p) ? p : null;

    /// <summary>Reads the folder's WAV files and sets each clip's length. Called once at start-up by the host.</summary>
    public static SoundLibrary Load(string folder, ILog log)
    {
        var library = new SoundLibrary(folder);
        IEnumerable<string> files;
        try
        {
            if (!Directory.Exists(folder))
            {
                log.Error($"Sound folder {folder} does not exist; no sounds are known.");
                return library;
            }
            var options = new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive, RecurseSubdirectories = false };
            files = Directory.EnumerateFiles(folder, "*.wav", options).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Sound folder {folder} could not be read: {e.Message}");
            return library;
        }

        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!library._paths.TryAdd(name, file))
            {
                log.Error($"Sound {file}: another file is named '{name}' already ({library._paths[name]}); this one is ignored.");
                continue;
            }
            if (ContentFiles.Refusal(file, ContentKind.Sound) is { } refusal)
            {
                log.Error($"Sound {file} is not opened: {refusal}; it plays silently.");
                continue;
            }
            var clip = SoundClip.Named(name);
            if (TryReadWavLength(file, out var seconds, out var error)) clip.Length = seconds;
            else log.Error($"Sound {file} is not a readable WAV file ({error}); its length is unknown.");
        }
        return library;
    }

    /// <summary>Reads the length in seconds of a WAV file from its header. Returns false with a reason when it cannot.</summary>
    public static bool TryReadWavLength(string path, out float seconds, out string error)
    {
        try
        {
            if (ContentFiles.Refusal(path, ContentKind.Sound) is { } refusal)
            {
                seconds = 0;
                error = refusal;
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return TryReadWavLength(stream, out seconds, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            seconds = 0;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads the length in seconds of a RIFF/WAVE stream (seekable) from its format and data chunks. A data chunk
    /// claiming more bytes than the stream holds is cut to what is there.
    /// </summary>
    public static bool TryReadWavLength(Stream stream, out float seconds, out string error)
    {
        if (!stream.CanSeek) throw new ArgumentException("The stream must be seekable.", nameof(stream));
        seconds = 0;
        Span<byte> head = stackalloc byte[12];
        if (!ReadFully(stream, head)) { error = "shorter than a RIFF header"; return false; }
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) { error = "not a RIFF/WAVE file"; return false; }

        ushort format = 0, blockAlign = 0;
        uint sampleRate = 0, byteRate = 0;
        var haveFormat = false;
        long dataBytes = -1;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while ((!haveFormat || dataBytes < 0) && ReadFully(stream, chunk))
        {
            var id = chunk[..4];
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var bodyStart = stream.Position;
            var remaining = stream.Length - bodyStart;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadFully(stream, fmt)) { error = "format chunk too short"; return false; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, remaining);
            }
            var next = bodyStart + size + (size & 1);
            if (next > stream.Length) break;
            stream.Position = next;
        }

        if (!haveFormat) { error = "no format chunk"; return false; }
        if (dataBytes < 0) { error = "no data chunk"; return false; }
        if (sampleRate == 0 || blockAlign == 0) { error = "format chunk with a zero sample rate or block size"; return false; }

        // Uncompressed formats (PCM, IEEE float, extensible): whole frames over the sample rate.
        // Anything else: the average byte rate.
        if (format is 1 or 3 or 0xFFFE)
        {
            seconds = (float)((dataBytes / blockAlign) / (double)sampleRate);
        }
        else
        {
            if (byteRate == 0) { error = $"compressed format {format} without a byte rate"; return false; }
            seconds = (float)(dataBytes / (double)byteRate);
        }
        error = "";
        return true;
    }

    private static bool ReadFully(Stream stream, Span<byte> buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer[read..]);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
