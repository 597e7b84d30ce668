namespace RescueStation.Platform;

/// <summary>
/// The content folder's art and sounds: <c>art/**/*.svg</c> (name = path below art/ without extension, '/' between
/// folders, e.g. "ui/button") and <c>sounds/**/*.wav</c> likewise. Scanned when made and on <see cref="Refresh"/>.
/// The length of each sound is read from its WAV header into <see cref="SoundClip.Length"/>. A file that
/// <see cref="ContentFiles"/> refuses (a FIFO, a device, a link to one, an empty or huge file) is listed but never opened;
/// it is named in <see cref="Refused"/> with the reason, which the check reports at its path.
/// </summary>
public sealed class FileAssetCatalog : IAssetCatalog
{
    private HashSet<string> _sprites = new(StringComparer.Ordinal);
    private HashSet<string> _sounds = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _refused = new(StringComparer.Ordinal);

    public FileAssetCatalog(string contentRoot)
    {
        ContentRoot = contentRoot;
        Refresh();
    }

    public string ContentRoot { get; }

    public IReadOnlyCollection<string> SpriteNames => _sprites;

    public IReadOnlyCollection<string> SoundNames => _sounds;

    /// <summary>Files of art/ and sounds/ that are not opened, each with the reason, by full path.</summary>
    public IReadOnlyDictionary<string, string> Refused => _refused;

    public bool HasSprite(string name) => _sprites.Contains(name);

    public bool HasSound(string name) => _sounds.Contains(name);

    /// <summary>The file of a sprite name (whether or not it exists).</summary>
    public string SpritePath(string name) => Path.Combine(ContentRoot, "art", name.Replace('/', Path.DirectorySeparatorChar) + ".svg");

    /// <summary>The file of a sound name (whether or not it exists).</summary>
    public string SoundPath(string name) => Path.Combine(ContentRoot, "sounds", name.Replace('/', Path.DirectorySeparatorChar) + ".wav");

    /// <summary>Scans the folders again (after content changed on disk).</summary>
    public void Refresh()
    {
        _refused.Clear();
        _sprites = Scan(Path.Combine(ContentRoot, "art"), "*.svg", ContentKind.Picture);
        _sounds = Scan(Path.Combine(ContentRoot, "sounds"), "*.wav", ContentKind.Sound);
        foreach (var s in _sounds)
        {
            var length = WavLength(SoundPath(s));
            if (length > 0) SoundClip.Named(s).Length = length;
        }
    }

    private HashSet<string> Scan(string folder, string pattern, ContentKind kind)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return names;
        foreach (var f in Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories))
        {
            // Listed all the same (a scene naming it is not wrong): it is reported once, at its own path, and never opened.
            if (ContentFiles.Refusal(f, kind) is { } refusal) _refused[Path.GetFullPath(f)] = refusal;
            var rel = Path.GetRelativePath(folder, f);
            names.Add(Path.ChangeExtension(rel, null).Replace(Path.DirectorySeparatorChar, '/'));
        }
        return names;
    }

    /// <summary>Seconds of audio in a PCM WAV file, from its fmt and data chunks; 0 when the header cannot be read.</summary>
    internal static float WavLength(string path)
    {
        try
        {
            if (ContentFiles.Refusal(path, ContentKind.Sound) is not null) return 0;
            using var s = File.OpenRead(path);
            using var r = new BinaryReader(s);
            if (s.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) return 0;
            r.ReadUInt32();
            if (r.ReadUInt32() != 0x45564157 /* WAVE */) return 0;
            uint byteRate = 0;
            while (s.Position + 8 <= s.Length)
            {
                var id = r.ReadUInt32();
                var size = r.ReadUInt32();
                var next = s.Position + size + (size & 1);
                if (id == 0x20746D66 /* fmt  */ && size >= 16)
                {
                    r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                    byteRate = r.ReadUInt32();
                }
                else if (id == 0x61746164 /* data */)
                {
                    return byteRate == 0 ? 0 : (float)size / byteRate;
                }
                s.Position = next;
            }
            return 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}
