using System.Globalization;
using System.Text;

namespace RescueStation.Platform;

/// <summary>
/// The player's log file, <c>game.log</c> in the data folder beside the preferences, so that a parent can send it when
/// something goes wrong (the Windows program has no console to show it). Each line carries its time; every line is
/// also passed to an inner log. The file stays small: a start finds a file of more than half of <see cref="MaxBytes"/>
/// and moves it to <c>game.log.1</c> (replacing the older one), and a run stops writing, with one last line that says
/// so, when the file reaches <see cref="MaxBytes"/>. Nothing of the game depends on the file: when it cannot be
/// written, the lines go only to the inner log. Lines may come from any thread.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "game.log";

    /// <summary>The most the file grows to in one run.</summary>
    public const long MaxBytes = 512 * 1024;

    private readonly ILog? _inner;
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _length;

    /// <param name="path">The log file; its folder is created when missing.</param>
    /// <param name="inner">Where every line also goes (the console), or null.</param>
    /// <param name="maxBytes">The cap (tests give a small one).</param>
    public FileLog(string path, ILog? inner, long maxBytes = MaxBytes)
    {
        Path = path;
        _inner = inner;
        _maxBytes = maxBytes;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length > maxBytes / 2) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _length = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
        }
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>False when the file could not be opened (the lines go only to the inner log).</summary>
    public bool IsWriting => _writer is not null;

    /// <summary><c>&lt;data folder&gt;/RescueStation/game.log</c>, beside the preferences; empty when the system names no data folder.</summary>
    public static string DefaultPath
    {
        get
        {
            var prefs = FilePreferences.DefaultPath;
            return prefs.Length == 0 ? "" : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(prefs)!, FileName);
        }
    }

    /// <summary>A line for the file only (the program's version and system at the start of a run).</summary>
    public void Note(string message) => Write("", message);

    public void Info(string message)
    {
        _inner?.Info(message);
        Write("", message);
    }

    public void Error(string message)
    {
        _inner?.Error(message);
        Write("error: ", message);
    }

    private void Write(string prefix, string message)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + prefix + message + "\n";
            var bytes = Encoding.UTF8.GetByteCount(line);
            try
            {
                if (_length + bytes > _maxBytes)
                {
                    _writer.Write("(the log is full; later lines of this run are not kept)\n");
                    Close();
                    return;
                }
                _writer.Write(line);
                _length += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
            }
        }
    }

    private void Close()
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
    }

    public void Dispose()
    {
        lock (_gate) Close();
    }
}
