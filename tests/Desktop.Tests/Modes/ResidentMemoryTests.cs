/*
 * Checks how a process's resident memory is read, from the parsing of one status line up to real
 * processes. The parser is tested on text alone, then the current process must report a size, and
 * lastly a process that has ended must give null.
 */
using RescueStation.Desktop.Modes;

namespace RescueStation.Desktop.Tests.Modes;

public class ResidentMemoryTests
{
    /// <summary>
    /// A missing number and a word in its place both give null, not zero or an exception.
    /// </summary>
    [Theory]
    [InlineData("VmRSS:\t  524716 kB", 524716L)]
    [InlineData("VmHWM:    581056 kB", 581056L)]
    [InlineData("VmRSS:", null)]
    [InlineData("VmRSS:  lots kB", null)]
    public void A_status_line_gives_its_kib(string line, long? kib) => Assert.Equal(kib, ResidentMemory.ParseKib(line));

    [Fact]
    public void This_process_has_a_resident_size_and_a_peak_at_least_as_large()
    {
        var m = ResidentMemory.OfThisProcess();
        Assert.NotNull(m);
        Assert.True(m.Value.Kib > 0 && m.Value.PeakKib >= m.Value.Kib, m.ToString());
        if (OperatingSystem.IsLinux()) Assert.Equal(ResidentMemory.ProcStatus, m.Value.Source);
    }

    [SkippableFact]
    public void A_process_that_is_gone_has_none()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "starts /bin/true");
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!;
        child.WaitForExit();
        // The id is read before Dispose, since a disposed Process no longer gives it.
        var pid = child.Id;
        child.Dispose();
        Assert.Null(ResidentMemory.Of(pid));
    }
}
