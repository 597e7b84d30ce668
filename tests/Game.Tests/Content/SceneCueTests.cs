using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The idle cues of every shipped scene, left alone for a full round: a cue placed where something covers it (a panel,
/// a touch area above it, the banner) never gets its turn, and one that something else moves would not come back.
/// </summary>
public class SceneCueTests : GameTestBase
{
    /// <summary>Every shipped scene that carries idle cues.</summary>
    public static TheoryData<string> ScenesWithCues()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Path, "scenes"), "*.json").Order(StringComparer.Ordinal))
            if (File.ReadAllText(file).Contains("\"IdleCue\"", StringComparison.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesWithCues))]
    public void Every_shown_cue_gets_its_turn_one_at_a_time_and_puts_its_object_back(string scene)
    {
        var rt = NewRuntime(standIns: "delay=0.1;consent=notrequired"); // the title asks no consent, which would cover it
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.StepFrames(1);
        var cues = rt.ActiveScene.AllObjects().SelectMany(o => o.GetComponents<IdleCue>()).Where(c => c.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(cues);
        var home = cues.ToDictionary(c => c, c => (c.Owner.LocalRotation, c.Owner.LocalPosition));

        rt.Step(IdleCue.StartAfter - rt.Time.UnscaledNow - 0.1);
        Assert.DoesNotContain(cues, c => c.IsCueing);

        var played = new HashSet<IdleCue>();
        var end = IdleCue.StartAfter + IdleCue.Every * cues.Count + IdleCue.Length + 0.2;
        while (rt.Time.UnscaledNow < end)
        {
            rt.StepFrames(1, 0.05);
            var moving = cues.Where(c => c.IsCueing).ToList();
            Assert.True(moving.Count <= 1, $"{string.Join(", ", moving.Select(c => c.Owner.Path))} cue at once");
            played.UnionWith(moving);
        }

        var never = cues.Where(c => !played.Contains(c)).Select(c => c.Owner.Path).ToList();
        Assert.True(never.Count == 0, $"never cued (covered where it stands?): {string.Join(", ", never)}");
        foreach (var (cue, (rotation, position)) in home)
        {
            Assert.Equal(rotation, cue.Owner.LocalRotation, 3);
            Assert.True(Vector3.Distance(position, cue.Owner.LocalPosition) < 1e-3f, $"{cue.Owner.Path} did not come back to {position}");
        }
    }
}
