using System.Diagnostics;
using System.Text;

namespace RescueStation.Platform.Tests.Services;

/// <summary>The preferences and the remembered consent answer under the faults a real device has: full or read-only
/// folders, writers killed half-way, and files that are not what they should be.</summary>
public sealed class SavedFilesUnderFaultTests : IDisposable
{
    /// <summary>
    /// The Guid gives each case its own folder, so cases running at the same time cannot meet on
    /// disk.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-saved-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        // A case that returns early never creates the folder, and Delete would throw on a missing
        // one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string Prefs => Path.Combine(_dir, "preferences.json");
    private string ConsentFile => Path.Combine(_dir, "consent.txt");

    /// <summary>
    /// Builds a new runtime per call, so the status reflects what Configure finds at ConsentFile
    /// and not an answer held by an earlier runtime.
    /// </summary>
    private ConsentStatus ConsentStatusAtStart()
    {
        var rt = new GameRuntime(new CodeSceneSource(), _log);
        var s = new StandInSettings { ConsentFile = ConsentFile };
        rt.StandIns.Configure(s);
        return rt.StandIns.Consent.Status;
    }

    /// <summary>
    /// Answers the question as a player would: load the form, show it, then agree. The callback
    /// must have filled the local by the time the step returns, or form! throws.
    /// </summary>
    private void AnswerConsent()
    {
        var rt = new GameRuntime(new CodeSceneSource(), _log);
        rt.StandIns.Configure(new StandInSettings { ConsentFile = ConsentFile, LoadDelay = 0 });
        ConsentForm? form = null;
        rt.StandIns.Consent.LoadForm((f, _) => form = f);
        rt.Step(0.1);
        form!.Show(_ => { });
        form.Answer(agreed: true);
    }

    /// <summary>Runs <paramref name="action"/> on a worker and fails (rather than hanging the run) if it does not return.</summary>
    private static T Returns<T>(Func<T> action)
    {
        // Wait returns false after 20 seconds and fails the assertion. The blocked worker is not
        // cancelled; it is merely no longer waited for.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "it hung on the file");
        return task.Result;
    }

    public enum Retry { SameValueAgain, AnotherChange, SaveAtExit }

    [Theory]
    [InlineData(Retry.SameValueAgain)]
    [InlineData(Retry.AnotherChange)]
    [InlineData(Retry.SaveAtExit)]
    public void A_write_that_failed_is_tried_again_at_the_next_change_and_at_exit(Retry how)
    {
        Directory.CreateDirectory(_dir);
        var prefs = new FilePreferences(Prefs, _log);
        // This must be the name the writer itself uses (path, process id, .tmp). With another name
        // the folder below would block nothing.
        var temp = $"{Prefs}.{Environment.ProcessId}.tmp";
        Directory.CreateDirectory(temp); // the write fails, as on a full disk
        prefs.SetInt("LockFireTruck", 1);
        // The failed write is logged once and SetInt does not throw, so the game goes on with the
        // value in memory.
        Assert.Single(_log.Errors);
        Assert.False(File.Exists(Prefs));

        Directory.Delete(temp); // space is back
        switch (how)
        {
            case Retry.SameValueAgain: prefs.SetInt("LockFireTruck", 1); break; // the lock enabled again stores its 1 again
            case Retry.AnotherChange: prefs.SetInt("LockHeli", 1); break;
            case Retry.SaveAtExit: prefs.Save(); break;
        }
        // A second instance reads the file from disk. In the AnotherChange case the value set was
        // LockHeli, so finding LockFireTruck proves that the earlier unsaved value went out with
        // it.
        Assert.Equal(1, new FilePreferences(Prefs, new MemoryLog()).GetInt("LockFireTruck"));
    }

    [Fact]
    public void Temporary_files_of_writers_that_were_killed_are_removed_at_start_and_a_running_writers_are_kept()
    {
        Directory.CreateDirectory(_dir);
        var dead = DeadPid();
        // A leftover with our own process id counts as stale too: no writer of this process is at
        // work yet, so it must come from an earlier process that had the same id.
        var stale = new[] { $"{Prefs}.{dead}.tmp", $"{Prefs}.{Environment.ProcessId}.tmp", $"{ConsentFile}.{dead}.tmp" };
        // Kept are a file of process 1, which runs on Unix systems, one whose middle part is no
        // number, and one that belongs to neither saved file.
        var kept = new[] { $"{Prefs}.1.tmp", $"{Prefs}.notapid.tmp", Path.Combine(_dir, "other.json.12.tmp") };
        foreach (var f in stale.Concat(kept)) File.WriteAllText(f, "{ \"half");

        // This start has to clear the leftovers beside the preferences; the next one clears those
        // beside the consent file.
        new FilePreferences(Prefs, _log).SetInt("A", 1);
        ConsentStatusAtStart();

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Counts down from 4,000,000 until GetProcessById throws ArgumentException, which is how it
    /// reports that no process has that id.
    /// </summary>
    private static int DeadPid()
    {
        for (var pid = 4_000_000; ; pid--)
        {
            try { using var p = Process.GetProcessById(pid); }
            catch (ArgumentException) { return pid; }
        }
    }

    [Fact]
    public void A_byte_order_mark_is_read_as_the_text_it_starts()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Prefs, "{ \"LockFireTruck\": 1 }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        File.WriteAllText(ConsentFile, "answered agreed\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Checks the set-up itself: the UTF-8 mark is three bytes before the brace, and without it
        // the test would prove nothing.
        Assert.Equal(3, File.ReadAllBytes(Prefs).TakeWhile(b => b != (byte)'{').Count());

        var prefs = new FilePreferences(Prefs, _log);
        Assert.Equal(1, prefs.GetInt("LockFireTruck"));
        Assert.Null(prefs.SetAsidePath);
        Assert.Equal(ConsentStatus.Obtained, ConsentStatusAtStart());
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Each kind defeats a plain read in its own way: a pipe blocks until somebody writes,
    /// /dev/zero never ends, the huge file fills memory and a folder cannot be opened as a file.
    /// </summary>
    public enum Hostile { Fifo, LinkToDevZero, LinkToFifo, Huge, Folder }

    private void Plant(string path, Hostile kind)
    {
        Directory.CreateDirectory(_dir);
        switch (kind)
        {
            case Hostile.Fifo:
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case Hostile.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.LinkToFifo:
                var fifo = Path.Combine(_dir, "elsewhere.fifo");
                using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
                File.CreateSymbolicLink(path, fifo);
                break;
            case Hostile.Huge:
                // 64L << 20 is 67,108,864 bytes. SetLength gives the file that size without
                // writing any content.
                using (var f = File.Create(path)) f.SetLength(64L << 20);
                break;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                break;
        }
    }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.LinkToDevZero)]
    [InlineData(Hostile.LinkToFifo)]
    [InlineData(Hostile.Huge)]
    [InlineData(Hostile.Folder)]
    public void A_preferences_path_that_is_no_regular_file_of_sane_size_is_set_aside_without_being_read(Hostile kind)
    {
        // mkfifo and /dev/zero belong to Unix, so on Windows the huge file is the one case that
        // runs.
        if (kind != Hostile.Huge && OperatingSystem.IsWindows()) return;
        Plant(Prefs, kind);

        var prefs = Returns(() => new FilePreferences(Prefs, _log));

        Assert.Empty(prefs.Values);
        Assert.Contains("could not be read", Assert.Single(_log.Errors), StringComparison.Ordinal);
        Assert.NotNull(prefs.SetAsidePath);
        // The last check looks at the link itself, so it holds even where the target cannot be
        // followed.
        Assert.True(File.Exists(prefs.SetAsidePath) || Directory.Exists(prefs.SetAsidePath) || new FileInfo(prefs.SetAsidePath).LinkTarget is not null);
        prefs.SetInt("LockFireTruck", 1);
        // Setting the old entry aside must leave the path free for an ordinary file, which the
        // next start can read.
        Assert.Equal(1, Returns(() => new FilePreferences(Prefs, new MemoryLog())).GetInt("LockFireTruck"));
    }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.LinkToDevZero)]
    [InlineData(Hostile.LinkToFifo)]
    [InlineData(Hostile.Huge)]
    [InlineData(Hostile.Folder)]
    public void A_consent_path_that_is_no_regular_file_of_sane_size_asks_again_without_being_read(Hostile kind)
    {
        if (kind != Hostile.Huge && OperatingSystem.IsWindows()) return;
        Plant(ConsentFile, kind);
        Assert.Equal(ConsentStatus.Required, Returns(ConsentStatusAtStart));
        Assert.Contains("kept aside as", Assert.Single(_log.Errors), StringComparison.Ordinal);
        // GetFileSystemEntries also lists folders, which GetFiles would miss in the Folder case.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "consent.txt.unreadable-*"));
    }

    /// <summary>
    /// A stored answer is a whole line such as "answered agreed". The sample "agreed" comes close
    /// but lacks the first word, so it must not count as consent.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("\0\0\0\0")]
    [InlineData("agreed")]
    [InlineData("\n\n")]
    public void Garbage_in_the_consent_file_is_kept_aside_with_one_line_and_the_question_asked_again(string garbage)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(ConsentFile, garbage);

        Assert.Equal(ConsentStatus.Required, ConsentStatusAtStart());

        var line = Assert.Single(_log.Errors);
        Assert.Contains("could not be read", line, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_dir, "consent.txt.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));
        AnswerConsent();
        Assert.Equal(ConsentStatus.Obtained, ConsentStatusAtStart());
        // Still the one line from the first start: neither the new answer nor the later start adds
        // an error.
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void The_consent_answer_is_written_the_same_atomic_way_and_a_failed_write_keeps_the_old_answer()
    {
        AnswerConsent();
        Assert.Equal("answered agreed\n", File.ReadAllText(ConsentFile));
        // The target is the folder's single file, so the temporary one was moved into place or
        // removed.
        Assert.Equal(new[] { ConsentFile }, Directory.GetFiles(_dir));

        // Planting "declined" makes the old answer differ from the "agreed" about to be given, so
        // the file shows which of them survived.
        File.WriteAllText(ConsentFile, "answered declined\n");
        var temp = $"{ConsentFile}.{Environment.ProcessId}.tmp";
        Directory.CreateDirectory(temp);
        AnswerConsent();
        Assert.Equal("answered declined\n", File.ReadAllText(ConsentFile));
        Assert.Contains(_log.Errors, e => e.StartsWith("Consent answer could not be saved", StringComparison.Ordinal));
    }
}
