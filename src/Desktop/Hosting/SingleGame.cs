using RescueStation.Platform;

namespace RescueStation.Desktop.Hosting;

/// <summary>
/// One game per player. The player's window run holds <c>game.lock</c> in the data folder (an exclusive advisory lock
/// that the system drops when the process ends, however it ends). A second start that finds it held knocks: it writes
/// <c>game.front</c> beside it and waits a moment; the running game looks for that file about once a second, brings its
/// window to the front and removes it, which tells the second start that it was heard. The second start then exits.
/// </summary>
public sealed class SingleGame : IDisposable
{
    /// <summary>The lock held by the running game.</summary>
    public const string LockName = "game.lock";

    /// <summary>The knock of a second start.</summary>
    public const string KnockName = "game.front";

    /// <summary>How often the running game looks for a knock (a stat of one file).</summary>
    public const double KnockPollSeconds = 1.0;

    /// <summary>How long a second start waits for the running game to answer its knock.</summary>
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(4);

    private readonly FileStream _lock;
    private readonly string _knock;
    private double _nextPollAt;

    private SingleGame(FileStream held, string folder)
    {
        _lock = held;
        _knock = Path.Combine(folder, KnockName);
        SafeFile.TryDelete(_knock); // a knock nobody answered (its game was killed) is not for this run
    }

    /// <summary>
    /// Claims the game for this process in <paramref name="folder"/> (the player's data folder). Null with
    /// <paramref name="heldElsewhere"/> true when another game holds it. Null with it false when the folder cannot hold a
    /// lock (read-only, no data folder): the game then runs unguarded, as it did before.
    /// </summary>
    public static SingleGame? Claim(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new SingleGame(stream, folder);
        }
        catch (IOException e) when (SafeFile.IsHeldElsewhere(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The second start's knock: asks the running game in <paramref name="folder"/> to come to the front. True when it
    /// answered within <paramref name="wait"/>.
    /// </summary>
    public static bool Knock(string folder, TimeSpan wait)
    {
        var knock = Path.Combine(folder, KnockName);
        try
        {
            SafeFile.WriteAtomically(knock, s => s.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            if (!File.Exists(knock)) return true;
            Thread.Sleep(50);
        }
        SafeFile.TryDelete(knock);
        return false;
    }

    /// <summary>
    /// Called by the running game every frame with its clock: true (once per knock) when a second start asked for the
    /// window; the knock is answered (removed). Looks at the disk at most once per <see cref="KnockPollSeconds"/>.
    /// </summary>
    public bool TakeKnock(double now)
    {
        if (now < _nextPollAt) return false;
        _nextPollAt = now + KnockPollSeconds;
        if (!File.Exists(_knock)) return false;
        SafeFile.TryDelete(_knock);
        return true;
    }

    /// <summary>Lets go of the game (the system would at exit anyway).</summary>
    public void Dispose() => _lock.Dispose();
}
