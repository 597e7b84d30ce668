/*
 * Writes through FileLog into a temporary folder and reads the files back to check the line
 * format, the size limit and the fallback when no file can be made. Each FileLog stands for one
 * run of the game, so a test opens several in turn on the same path and disposes each before it
 * looks at the file. A MemoryLog serves as the inner log where the forwarded lines matter;
 * elsewhere null is passed, which FileLog accepts.
 */
namespace RescueStation.Platform.Tests.Services;

/// <summary>The player's log file: every line with its time, also to the inner log, and never larger than its cap.</summary>
public sealed class FileLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rs-filelog-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The data folder is not made by the tests that expect a file, so FileLog has to create it.
    /// The last test puts a file in its place to make that impossible.
    /// </summary>
    private string LogPath => Path.Combine(_dir, "data", FileLog.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_go_to_the_file_with_their_time_and_to_the_inner_log_and_a_later_run_appends()
    {
        var inner = new MemoryLog();
        using (var log = new FileLog(LogPath, inner))
        {
            Assert.True(log.IsWriting);
            log.Note("started");
            log.Info("a line");
            log.Error("a problem");
        }
        using (var again = new FileLog(LogPath, null)) again.Info("the next run");

        var lines = File.ReadAllLines(LogPath);
        // Three lines from the first run and one from the second; a second run that began the file
        // anew would leave one.
        Assert.Equal(4, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", l));
        Assert.EndsWith(" started", lines[0]);
        Assert.EndsWith(" error: a problem", lines[2]);
        Assert.EndsWith(" the next run", lines[3]);
        // The file-only note stays out of the console.
        Assert.Equal(new[] { "a line", "a problem" }, inner.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_run_stops_at_the_cap_and_a_start_moves_a_large_file_aside_so_the_folder_stays_small()
    {
        const long cap = 4096;
        // 500 lines, each with a 24-character time stamp before its text, come to more than 20,000
        // bytes, several times the cap of 4096.
        using (var log = new FileLog(LogPath, null, cap))
            for (var i = 0; i < 500; i++) log.Info($"line {i} of a chatty run");
        var size = new FileInfo(LogPath).Length;
        // The size may miss the cap a little either way, from 3896 to 4196 bytes, because whole
        // lines are written and the closing notice has to fit in too.
        Assert.InRange(size, cap - 200, cap + 100);
        Assert.EndsWith("(the log is full; later lines of this run are not kept)", File.ReadAllLines(LogPath)[^1]);

        // The next start finds it over half the cap: it becomes game.log.1 (replacing an older one), and a new file begins.
        using (var next = new FileLog(LogPath, null, cap)) next.Info("a fresh start");
        Assert.Single(File.ReadAllLines(LogPath));
        // The same size as before shows that the full file was moved whole, not trimmed or copied
        // in part.
        Assert.Equal(size, new FileInfo(LogPath + ".1").Length);
        using (var third = new FileLog(LogPath, null, cap)) third.Info("small files are kept and appended to");
        // One short line is far below half the cap, so this start appends and the file holds two
        // lines.
        Assert.Equal(2, File.ReadAllLines(LogPath).Length);
        // One full file set aside plus the current one bound the folder at twice the cap, here
        // 8192 bytes.
        Assert.True(Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Sum(f => new FileInfo(f).Length) <= 2 * cap);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_lines_to_the_inner_log()
    {
        // The parent has to exist before the blocking file can be written into it.
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var inner = new MemoryLog();
        using var log = new FileLog(LogPath, inner);
        // The constructor must not throw when the folder cannot be made; it reports the state
        // here, and lines still reach the inner log.
        Assert.False(log.IsWriting);
        log.Info("still heard");
        Assert.True(inner.Contains("still heard"));
    }
}
