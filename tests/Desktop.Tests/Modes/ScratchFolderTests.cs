/*
 * Tests the clean-up of session scratch folders, which decides by folder name, owner file and age.
 * The first test fills a private directory with one folder for each case, runs the removal once
 * and checks what went and what stayed. The second follows a real isolated session from creation
 * to disposal, in the directory where sessions put their folders. xUnit builds a new instance for
 * each test, so the constructor and Dispose give each one its own _temp.
 */
using System.Diagnostics;
using RescueStation.Desktop.Modes;

namespace RescueStation.Desktop.Tests.Modes;

/// <summary>Scratch folders of isolated sessions whose process was killed are removed at the next start; nothing else is.</summary>
[Collection(GameProcessState.Name)]
public sealed class ScratchFolderTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "rs-scratch-" + Guid.NewGuid().ToString("N"));

    public ScratchFolderTests() => Directory.CreateDirectory(_temp);

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a folder as a session would leave it. A null owner writes no owner file, a null age
    /// leaves the folder new, and a null name gives the prefix plus 32 hex digits.
    /// </summary>
    private string Folder(string? owner, TimeSpan? age = null, string? name = null)
    {
        var path = Path.Combine(_temp, name ?? ScratchFolder.Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "consent.txt"), "answered agreed\n");
        if (owner is not null) File.WriteAllText(Path.Combine(path, ScratchFolder.OwnerFile), owner);
        // The age is set last, because writing the files inside would move the folder's write time
        // back to now.
        if (age is { } a) Directory.SetLastWriteTimeUtc(path, DateTime.UtcNow - a);
        return path;
    }

    /// <summary>The id of a process that ran and has ended.</summary>
    private static int EndedProcess()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    [Fact]
    public void Only_our_own_folders_whose_process_is_gone_are_removed()
    {
        var live = ScratchFolder.Create(_temp);
        // This folder is brand new and still goes: a readable owner that has ended needs no
        // waiting time.
        var killed = Folder($"{EndedProcess()} 638000000000000000\n");
        var idTakenByAnother = Folder($"{Environment.ProcessId} 12345\n"); // this process's id, another start time
        var ownerlessNew = Folder(null);
        var ownerlessOld = Folder(null, age: ScratchFolder.OwnerlessGrace + TimeSpan.FromMinutes(5));
        // An owner file that cannot be read counts like a missing one, so age decides.
        var garbledOld = Folder("not an owner", age: TimeSpan.FromDays(2));
        var notOurName = Folder($"{EndedProcess()} 0\n", name: "rescue-station-notours");
        var longerName = Folder($"{EndedProcess()} 0\n", name: ScratchFolder.Prefix + Guid.NewGuid().ToString("N") + "x");
        var elsewhere = Folder(null, name: "elsewhere");
        var link = Path.Combine(_temp, ScratchFolder.Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(link, elsewhere);

        var removed = ScratchFolder.RemoveAbandoned(_temp);

        Assert.Equal(4, removed);
        foreach (var gone in new[] { killed, idTakenByAnother, ownerlessOld, garbledOld })
            Assert.False(Directory.Exists(gone), gone);
        foreach (var kept in new[] { live, ownerlessNew, notOurName, longerName, link, elsewhere })
            Assert.True(Directory.Exists(kept), kept);
        Assert.True(File.Exists(Path.Combine(elsewhere, "consent.txt"))); // a link is never followed
        // A second pass finds nothing more, so what the first one kept was not merely postponed.
        Assert.Equal(0, ScratchFolder.RemoveAbandoned(_temp));
    }

    [Fact]
    public void A_session_names_its_process_in_its_folder_and_removes_the_folder_when_it_ends()
    {
        var session = GameSession.Isolated(ModeFixtures.GameContent, new Platform.MemoryLog());
        var folder = Path.GetDirectoryName(session.Runtime.StandIns.Consent.Settings.ConsentFile)!;
        Assert.Matches("^rescue-station-[0-9a-f]{32}$", Path.GetFileName(folder));
        Assert.StartsWith($"{Environment.ProcessId} ", File.ReadAllText(Path.Combine(folder, ScratchFolder.OwnerFile)));
        // The owner file names this live process, so the sweep must pass the folder by; only
        // disposing the session removes it.
        ScratchFolder.RemoveAbandoned(Path.GetDirectoryName(folder));
        Assert.True(Directory.Exists(folder)); // a running session's folder is kept
        session.Dispose();
        Assert.False(Directory.Exists(folder));
    }
}
