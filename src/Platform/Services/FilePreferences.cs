using System.Text.Json;

namespace RescueStation.Platform;

/// <summary>
/// The device's preferences in one JSON file: an object of string keys to integers, e.g. <c>{ "Lock 1": 1 }</c>.
/// Keys are only ever names inside the file, never parts of a path.
/// <list type="bullet">
/// <item>The file is read once, when the instance is made. A missing file means empty preferences. A byte-order mark is
///   accepted. Temporary files left by a writer that was killed are removed first.</item>
/// <item>A file that cannot be read, is not a regular file of a sane size (a FIFO or a link to a device is never opened)
///   or is not such an object is moved aside (<c>preferences.json.unreadable-&lt;UTC time&gt;</c>), reported with one error
///   line, and the game goes on with empty preferences.</item>
/// <item>Every change is written at once as a read-change-write of the latest file: under a lock beside it
///   (<c>preferences.json.lock</c>), the file is read again, this instance's changes not yet written are applied to what it
///   holds, and the result is written atomically (a temporary file in the same folder, flushed to disk, then renamed over
///   the old one). So a second copy of the game that changed other entries meanwhile keeps its changes, and the file on disk
///   is always either the old or the new whole content.</item>
/// <item>When the folder cannot be written, the failure is logged (once until a write succeeds again) and values are kept
///   in memory; the next change (even one that stores a value already held) and <see cref="Save"/>, which the game
///   calls at exit, try again.</item>
/// </list>
/// Never throws for file problems. Used on the game thread only.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // Changes not written yet: a value, or null for a removed entry.
    private readonly Dictionary<string, int?> _pending = new(StringComparer.Ordinal);
    private readonly ILog _log;
    private bool _writeFailing;

    /// <summary>How long a write waits for another copy's write to finish before it goes on without the lock.</summary>
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

    /// <summary>Opens the preferences at <paramref name="path"/> (default <see cref="DefaultPath"/>) and reads them.</summary>
    /// <param name="path">The file; tests and scenario scripts give their own.</param>
    /// <param name="log">Where problems are reported; standard error when none is given.</param>
    public FilePreferences(string? path = null, ILog? log = null)
    {
        _log = log ?? new ConsoleLog();
        var p = path ?? DefaultPath;
        if (string.IsNullOrEmpty(p))
        {
            _log.Error("Preferences: the user's data folder is unknown; preferences are kept in memory only.");
            FilePath = "";
            IsPersisting = false;
            return;
        }
        FilePath = Path.GetFullPath(p);
        IsPersisting = true;
        SafeFile.RemoveStaleTemporaries(FilePath);
        Load();
    }

    /// <summary>
    /// <c>&lt;local application data&gt;/RescueStation/preferences.json</c> (the folder need not exist yet), or an empty
    /// string when the system names no such folder (then the preferences live in memory only).
    /// </summary>
    public static string DefaultPath
    {
        get
        {
            // DoNotVerify: a fresh account has no ~/.local/share yet; the first write creates it.
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return string.IsNullOrEmpty(root) ? "" : Path.Combine(root, "RescueStation", "preferences.json");
        }
    }

    /// <summary>The full path of the file, or empty when the preferences live in memory only.</summary>
    public string FilePath { get; }

    /// <summary>False when changes are kept in memory only (no data folder, or an unreadable file that could not be moved aside).</summary>
    public bool IsPersisting { get; private set; }

    /// <summary>Where an unreadable file was moved to when this instance read it; null otherwise.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Every stored entry.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores the value and writes the file (unless the value was already stored).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            if (_pending.Count > 0) Write();
            return;
        }
        _values[key] = value;
        _pending[key] = value;
        Write();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes the entry and writes the file, if there was one.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key))
        {
            if (_pending.Count > 0) Write();
            return;
        }
        _pending[key] = null;
        Write();
    }

    /// <summary>Writes changes that an earlier write could not store; nothing to do otherwise.</summary>
    public void Save()
    {
        if (_pending.Count > 0) Write();
    }

    // ---------------------------------------------------------------- reading

    private void Load()
    {
        if (ReadLatest(_values)) return;
        IsPersisting = false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the file's entries (nothing when there is no file). A file that cannot be read is
    /// set aside with one error line and <paramref name="into"/> left empty. False only when such a file could not even be
    /// moved aside (then nothing should be written over it).
    /// </summary>
    private bool ReadLatest(Dictionary<string, int> into)
    {
        into.Clear();
        if (!SafeFile.AnythingAt(FilePath)) return true;
        string? problem;
        try
        {
            var bytes = SafeFile.ReadSmall(FilePath, out problem);
            if (bytes is not null) problem = Parse(bytes, into);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem is null) return true;

        into.Clear();
        var aside = SafeFile.SetAside(FilePath);
        if (aside is not null)
        {
            SetAsidePath = aside;
            _log.Error($"Preferences file {FilePath} could not be read ({problem}); kept aside as {aside}, starting with empty preferences.");
            return true;
        }
        _log.Error($"Preferences file {FilePath} could not be read ({problem}) and could not be moved aside; starting with empty preferences, kept in memory only.");
        return false;
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what is wrong, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, int> into)
    {
        try
        {
            var json = bytes.AsMemory();
            if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A name with bytes that are not UTF-8, or an escaped half of a surrogate pair, has no text form: the
                // reader throws InvalidOperationException for it, below.
                var name = p.Name;
                if (!IsWholeText(name)) return "a name that is not valid text (half of a surrogate pair)";
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                    return $"the value of \"{Printable(name)}\" is not an integer";
                into[name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException)
        {
            return "a name that is not valid text (bytes that are not UTF-8, or half of a surrogate pair)";
        }
    }

    /// <summary>False when <paramref name="text"/> holds half of a surrogate pair.</summary>
    private static bool IsWholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>A name as it can be shown in one log line: control characters escaped, at most 60 characters.</summary>
    private static string Printable(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in name.Length > 60 ? name[..60] : name)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        if (name.Length > 60) sb.Append("...");
        return sb.ToString();
    }

    // ---------------------------------------------------------------- writing

    private void Write()
    {
        if (!IsPersisting) return;
        try
        {
            using (SafeFile.Lock(FilePath, LockWait))
            {
                // Read-change-write: what another copy of the game wrote since is kept; only this instance's changes are laid over it.
                var latest = new Dictionary<string, int>(StringComparer.Ordinal);
                if (!ReadLatest(latest))
                {
                    _writeFailing = true;
                    return;
                }
                foreach (var (key, value) in _pending)
                {
                    if (value is { } v) latest[key] = v;
                    else latest.Remove(key);
                }
                _values.Clear();
                foreach (var (key, value) in latest) _values[key] = value;

                SafeFile.WriteAtomically(FilePath, stream =>
                {
                    using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                    json.WriteStartObject();
                    foreach (var key in latest.Keys.OrderBy(k => k, StringComparer.Ordinal))
                        json.WriteNumber(key, latest[key]);
                    json.WriteEndObject();
                });
            }
            _pending.Clear();
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailing)
                _log.Error($"Preferences could not be written to {FilePath} ({e.Message}); values are kept in memory.");
            _writeFailing = true;
        }
    }
}
