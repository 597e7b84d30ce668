namespace RescueStation.Platform.Tests.Core;

/// <summary>
/// The records a long run keeps (the log of a monkey run, the plays of its silent sound) can be bounded: only the latest
/// entries stay, in order, while every line is still heard as it is written.
/// </summary>
public sealed class BoundedRecordTests
{
    [Fact]
    public void A_log_with_a_limit_keeps_the_latest_lines_and_still_tells_every_line()
    {
        var heard = 0;
        var log = new MemoryLog { Keep = 100 };
        log.Written += _ => heard++;
        for (var i = 0; i < 10_000; i++)
        {
            if (i % 10 == 0) log.Error($"line {i}"); else log.Info($"line {i}");
            Assert.True(log.Entries.Count <= 125);
        }

        Assert.Equal(10_000, heard);
        Assert.Equal("line 9999", log.Entries[^1].Message);
        Assert.InRange(log.Entries.Count, 100, 125);
        var numbers = log.Entries.Select(e => int.Parse(e.Message[5..])).ToArray();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void A_log_without_a_limit_keeps_every_line()
    {
        var log = new MemoryLog();
        for (var i = 0; i < 5_000; i++) log.Info("x");
        Assert.Equal(5_000, log.Entries.Count);
    }

    [Fact]
    public void Silent_sound_with_a_limit_keeps_the_latest_plays()
    {
        var now = 0.0;
        var sound = new SilentSoundBackend(() => now) { Keep = 50 };
        var clip = SoundClip.Named("bounded-record-test");
        for (var i = 0; i < 2_000; i++)
        {
            now = i;
            sound.Play(clip, loop: false, volume: 1f).Stop();
        }
        Assert.InRange(sound.Plays.Count, 50, 62);
        Assert.Equal(1999, sound.Plays[^1].Time);
        Assert.Empty(sound.Voices);
    }
}
