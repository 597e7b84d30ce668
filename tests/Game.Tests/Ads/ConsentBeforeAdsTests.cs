using RescueStation.Game.Tests.Content;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Ads;

/// <summary>
/// The player's game asks for consent before the first ad of the run is requested, in whatever scene it starts, as the
/// title does; a run that sets its own consent answer (scripts, the monkey: the setting off) plays as it always did.
/// </summary>
public class ConsentBeforeAdsTests : GameTestBase
{
    public static TheoryData<string> StartScenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentFolder.Path, "scenes"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private GameRuntime StartIn(string scene, string standIns)
    {
        var rt = NewRuntime(standIns: standIns);
        rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(rt.LoadSceneNow(scene));
        rt.Step(1.5);
        return rt;
    }

    [Theory]
    [MemberData(nameof(StartScenes))]
    public void Started_in_any_scene_the_question_comes_before_the_first_ad_and_once(string scene)
    {
        var rt = StartIn(scene, "askfirst=on;delay=0.1");

        Assert.Equal(0, rt.StandIns.Consent.AdRequestsBeforeFirstUpdate);
        Assert.True(rt.StandIns.Ads.Requests > 0, "the scene asked for no ad at all");
        Assert.Equal(1, rt.StandIns.Consent.Updates);
        Assert.Equal(1, rt.StandIns.Consent.FormShows);
        Assert.NotNull(rt.StandIns.Consent.Showing);
        Assert.Empty(Log.Errors);

        // Answered, it is not asked again in the next scenes of the run, the title's own flow included.
        rt.StandIns.Consent.Showing!.Answer(agreed: true);
        rt.Step(0.5);
        foreach (var next in new[] { "MainScene", "OutdoorGarage", "Corridor" })
        {
            Assert.True(rt.LoadSceneNow(next));
            rt.Step(1);
            Assert.Null(rt.StandIns.Consent.Showing);
        }
        Assert.Equal(1, rt.StandIns.Consent.FormShows);
        Assert.Empty(Log.Errors);
    }

    [Theory]
    [InlineData("OutdoorGarage")]
    [InlineData("Corridor")]
    public void A_run_that_sets_its_own_answer_starts_outside_the_title_as_it_always_did(string scene)
    {
        var rt = StartIn(scene, "delay=0.1");
        Assert.Equal(0, rt.StandIns.Consent.Updates);
        Assert.Null(rt.StandIns.Consent.Showing);
        Assert.True(rt.StandIns.Ads.Requests > 0);
    }

    [Fact]
    public void The_title_asks_with_its_own_flow_as_before()
    {
        var rt = StartIn("MainScene", "askfirst=on;delay=0.1");
        Assert.Equal(1, rt.StandIns.Consent.Updates);
        Assert.Equal(1, rt.StandIns.Consent.FormShows);
        Assert.Single(rt.FindAll<UmpManager>());
        Assert.Empty(Log.Errors);
    }
}
