/*
 * Checks that integer preferences survive restarts, damaged files, failed writes and a second copy
 * of the game. A restart is played by calling Open again: a new FilePreferences on the same path
 * knows just what is on disk, so a value read from it proves that it was written. The instances
 * from Open share one log, so a count of its entries covers all the opens of a test, not the last
 * alone. Paths are set up in the constructor, but no folder is made there; tests that need one
 * beforehand create it, and the others leave that to the first write.
 */
using System.Text.Json;

namespace RescueStation.Platform.Tests.Services;

public sealed class FilePreferencesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rs-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string _dir;
    private readonly string _file;
    private readonly MemoryLog _log = new();

    public FilePreferencesTests()
    {
        _dir = Path.Combine(_root, "data", "RescueStation");
        _file = Path.Combine(_dir, "preferences.json");
    }

    public void Dispose()
    {
        // The folder may never have been made, as in the test that uses the default path, and
        // deleting a missing folder would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private FilePreferences Open() => new(_file, _log);

    /// <summary>
    /// Lists folders as well as files, relative to the root, so a stray file at any depth shows up.
    /// The ordinal sort gives a fixed order in which a folder comes before its contents and
    /// preferences.json before preferences.json.lock.
    /// </summary>
    private string[] FilesUnderRoot() =>
        Directory.Exists(_root)
            ? Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(_root, p)).OrderBy(p => p, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    [Fact]
    public void Values_survive_a_restart_and_a_missing_file_starts_empty_without_a_word()
    {
        var first = Open();
        // A missing key gives 0, or the caller's default if there is one. Reading must not create
        // the file, which the third assertion checks.
        Assert.Equal(0, first.GetInt("Lock A"));
        Assert.Equal(-1, first.GetInt("Lock A", -1));
        Assert.False(File.Exists(_file));

        first.SetInt("Lock A", 1);
        first.SetInt("Lock B", 7);
        first.SetInt("Gone", 3);
        first.DeleteKey("Gone");

        // The first instance is neither saved nor closed, so the values found here were written by
        // SetInt and DeleteKey themselves.
        var restarted = Open();
        Assert.Equal(1, restarted.GetInt("Lock A"));
        Assert.Equal(7, restarted.GetInt("Lock B"));
        Assert.False(restarted.HasKey("Gone"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Every_change_is_on_disk_at_once_as_one_json_object_and_no_temporary_file_is_left()
    {
        var prefs = Open();
        for (var i = 0; i < 5; i++) prefs.SetInt("Lock " + i, 1);
        // Deleting a key has to reach the disk at once too; Lock 0 would otherwise still be in the
        // file read next.
        prefs.DeleteKey("Lock 0");

        using (var doc = JsonDocument.Parse(File.ReadAllBytes(_file)))
            Assert.Equal(new[] { "Lock 1", "Lock 2", "Lock 3", "Lock 4" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Beside the file only the lock that orders the writes of two copies of the game (never a temporary file).
        Assert.Equal(new[] { Path.Combine("data"), Path.Combine("data", "RescueStation"), Path.Combine("data", "RescueStation", "preferences.json"),
            Path.Combine("data", "RescueStation", "preferences.json.lock") }, FilesUnderRoot());
    }

    /// <summary>
    /// Each text makes the whole file unreadable, even where it is valid JSON: the root has to be
    /// an object and each value a 32-bit integer. For example, 99999999999 is above the largest
    /// int, 2147483647, and 1.5 is not rounded.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "empty file", "" },
        { "not JSON", "lock=1" },
        { "cut off", "{\"Lock A\": 1" },
        { "an array", "[1, 2]" },
        { "a text value", "{\"Lock A\": \"yes\"}" },
        { "a fraction", "{\"Lock A\": 1.5}" },
        { "too large", "{\"Lock A\": 99999999999}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_kept_aside_reported_once_and_the_game_goes_on_with_empty_preferences(string _, string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(_file, content);

        var prefs = Open();

        Assert.Equal(0, prefs.GetInt("Lock A"));
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The name set aside ends in a varying part, so it is found by pattern and then compared
        // with the path the instance reports.
        var aside = Assert.Single(Directory.GetFiles(_dir, "preferences.json.unreadable-*"));
        Assert.Equal(aside, prefs.SetAsidePath);
        Assert.Contains(aside, error.Message);
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file was moved, not copied, which leaves the path free for a new file.
        Assert.False(File.Exists(_file));

        prefs.SetInt("Lock A", 1);
        Assert.Equal(1, Open().GetInt("Lock A"));
        // The reopened file is readable, so the count over both opens is still one; a second
        // report would mean the damaged content was met again.
        Assert.Single(_log.Entries);
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>Damaged bytes that once stopped every start with an exception from the JSON reader.</summary>
    public static TheoryData<string, byte[]> DamagedBytes => new()
    {
        { "a name with a byte that is not UTF-8", [.. "{\"Lock caf"u8, 0xE9, .. "\":1}"u8] },
        { "a name that is an escaped lone high surrogate", "{\"\\ud800\":1}"u8.ToArray() },
        { "a name that is an escaped lone low surrogate", "{\"a\\udc00b\":1}"u8.ToArray() },
        { "a value that is a lone surrogate", "{\"Lock A\":\"\\ud800\"}"u8.ToArray() },
        { "a truncated multi-byte character", [.. "{\"Lock "u8, 0xE2, 0x82, .. "\":1}"u8] },
        { "an overlong encoding", [.. "{\""u8, 0xC0, 0xAF, .. "\":1}"u8] },
        { "a NUL in the middle", [.. "{\"Lock A\":"u8, 0x00, .. "1}"u8] },
        { "nested far too deep", Enumerable.Repeat((byte)'[', 5000).ToArray() },
        { "only a byte-order mark", [0xEF, 0xBB, 0xBF] },
        { "UTF-16 text", System.Text.Encoding.Unicode.GetBytes("{\"Lock A\":1}") },
    };

    [Theory]
    [MemberData(nameof(DamagedBytes))]
    public void Damaged_bytes_are_kept_aside_with_one_line_and_the_game_starts_with_empty_preferences(string _, byte[] content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(_file, content);

        var prefs = Open();

        Assert.Empty(prefs.Values);
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("could not be read", error.Message);
        // Compared as bytes, because decoding invalid UTF-8 to text puts replacement characters in
        // and could hide a changed byte.
        Assert.Equal(content, File.ReadAllBytes(prefs.SetAsidePath!));
        prefs.SetInt("Lock A", 1);
        Assert.Equal(1, Open().GetInt("Lock A"));
    }

    [Fact]
    public void A_change_of_one_copy_of_the_game_is_never_undone_by_another()
    {
        // Both copies read the file at their start; each then changes its own entries.
        var first = Open();
        first.SetInt("Music", 1);
        first.SetInt("Effects", 1);
        first.SetInt("Lock A", 1);
        // Both copies now remember Music, Effects and Lock A as 1. A copy that wrote out
        // everything it remembers would put back Effects = 1 and Lock A when it next saved, so a
        // write has to apply just its own change to what is on disk.
        var a = Open();
        var b = Open();

        b.SetInt("Effects", 0);      // B switches effects off...
        a.SetInt("Music", 0);        // ...A, which still remembers "effects on", switches music off
        b.DeleteKey("Lock A");
        a.SetInt("Lock B", 1);

        var onDisk = Open();
        // The default of -1 tells a stored 0 from a missing key, for which plain GetInt also gives
        // 0.
        Assert.Equal(0, onDisk.GetInt("Effects", -1));
        Assert.Equal(0, onDisk.GetInt("Music", -1));
        Assert.False(onDisk.HasKey("Lock A"));
        Assert.Equal(1, onDisk.GetInt("Lock B"));
        // Each copy sees the other's changes from its own next write on.
        Assert.Equal(0, a.GetInt("Effects", -1));
        // A never deleted this key itself; it learned of it when it wrote Lock B, after B's
        // DeleteKey.
        Assert.False(a.HasKey("Lock A"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Opening is enough to set a file aside, so the instances are not kept. The two names must
    /// differ even when the opens follow each other directly, or one of the damaged files would be
    /// lost. The texts are sorted because the order in which a folder is listed is not fixed.
    /// </summary>
    [Fact]
    public void A_second_unreadable_file_is_kept_aside_beside_the_first()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(_file, "broken once");
        Open();
        File.WriteAllText(_file, "broken twice");
        Open();

        var kept = Directory.GetFiles(_dir, "preferences.json.unreadable-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "broken once", "broken twice" }, kept);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("..\\y")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\z")]
    [InlineData("preferences.json")]
    [InlineData("")]
    public void A_key_with_path_characters_is_only_a_name_inside_the_file(string key)
    {
        Open().SetInt(key, 5);

        // A new instance has to find the key under the same spelling, so it is neither cleaned up
        // nor shortened on the way to the disk.
        Assert.Equal(5, Open().GetInt(key));
        // Beside the file only the lock that orders the writes of two copies of the game (never a temporary file).
        Assert.Equal(new[] { Path.Combine("data"), Path.Combine("data", "RescueStation"), Path.Combine("data", "RescueStation", "preferences.json"),
            Path.Combine("data", "RescueStation", "preferences.json.lock") }, FilesUnderRoot());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(_file));
        // GetProperty throws if the name is missing, so this also proves that the key stands
        // unchanged at the top level of the object.
        Assert.Equal(5, doc.RootElement.GetProperty(key).GetInt32());
    }

    [Fact]
    public void When_the_folder_cannot_be_made_values_stay_in_memory_and_the_failure_is_logged_once()
    {
        Directory.CreateDirectory(_root);
        var blocker = Path.Combine(_root, "data");
        // A plain file named data makes it impossible to create the folders below it, whatever
        // rights the test runs with.
        File.WriteAllText(blocker, "a file where the folder should be");

        var prefs = Open();
        prefs.SetInt("Lock A", 1);
        prefs.SetInt("Lock B", 1);

        Assert.Equal(1, prefs.GetInt("Lock A"));
        Assert.Equal(1, prefs.GetInt("Lock B"));
        // Two changes failed to reach the disk, yet one error is logged: repeated failures do not
        // fill the log.
        Assert.Single(_log.Errors);

        File.Delete(blocker);
        // With the obstacle gone, Save writes what was held in memory, including changes whose own
        // write had failed.
        prefs.Save();
        Assert.Equal(1, Open().GetInt("Lock B"));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole()
    {
        var prefs = Open();
        prefs.SetInt("Lock A", 1);
        // The temporary file's name taken by a folder: the write fails before anything is renamed.
        var temp = $"{_file}.{Environment.ProcessId}.tmp";
        // The name has to match the one FilePreferences builds from its file and the process id.
        // If that pattern changes, this folder blocks nothing and the test no longer provokes a
        // failure.
        Directory.CreateDirectory(temp);

        prefs.SetInt("Lock B", 1);

        Assert.Single(_log.Errors);
        // Reads the disk with a log of its own, so that nothing it reports mixes with the errors
        // counted in _log.
        var onDisk = new FilePreferences(_file, new MemoryLog());
        Assert.Equal(1, onDisk.GetInt("Lock A"));
        // Lock B is in the memory of prefs but not in the file, which still holds its content from
        // before the failed write.
        Assert.False(onDisk.HasKey("Lock B"));

        // The folder has to go first, since Save needs the same temporary name again.
        Directory.Delete(temp);
        prefs.Save();
        Assert.Equal(1, Open().GetInt("Lock B"));
    }

    [Fact]
    public void On_a_fresh_account_without_a_data_folder_yet_the_preferences_are_still_kept_on_disk()
    {
        if (!OperatingSystem.IsLinux()) return; // the data folder comes from XDG_DATA_HOME on Linux only
        // Neither share nor the folder above it exists, so more than one level has to be created.
        var fresh = Path.Combine(Path.GetTempPath(), "rs-fresh-" + Guid.NewGuid().ToString("N"), "share");
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable holds for the whole process, so it is put back in the finally block even
        // when an assertion fails. If it was not set before, the saved null removes it again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", fresh);
        try
        {
            Assert.Equal(Path.Combine(fresh, "RescueStation", "preferences.json"), FilePreferences.DefaultPath);
            // No path is given, so the instance uses DefaultPath, which has to lie under the
            // folder just set.
            var prefs = new FilePreferences(log: _log);
            Assert.True(prefs.IsPersisting);
            prefs.SetInt("Lock A", 1);
            prefs.Save();
            Assert.Empty(_log.Errors);
            Assert.Equal(1, new FilePreferences(log: new MemoryLog()).GetInt("Lock A"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
            // Removes the folder above share, the topmost one this test caused to be made.
            try { Directory.Delete(Path.GetDirectoryName(fresh)!, recursive: true); } catch (IOException) { }
        }
    }
}
