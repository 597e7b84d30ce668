using RescueStation.Desktop.Rendering;

namespace RescueStation.Desktop.Tests.Rendering;

/// <summary>Which pages of sprites stay on the GPU when the next scene starts.</summary>
public class AtlasResidencyTests
{
    private static readonly Dictionary<string, long> Page = new()
    {
        ["figures/girl/head"] = 400, ["figures/girl/body"] = 300, ["figures/boy/head"] = 200, ["figures/boy/body"] = 100,
    };

    [Theory]
    [InlineData(new[] { "figures/girl/head", "figures/girl/body", "figures/boy/head", "figures/boy/body" }, true)] // all of it
    [InlineData(new[] { "figures/girl/head", "figures/boy/body" }, true)] // exactly half of what is packed
    [InlineData(new[] { "figures/girl/body", "figures/boy/head" }, true)] // half, in other sprites
    [InlineData(new[] { "figures/girl/body", "figures/boy/body" }, false)] // less than half: packed again with the new ones
    [InlineData(new[] { "figures/boy/head", "washroom/tub" }, false)] // one small sprite of it
    [InlineData(new string[0], false)] // none: unloaded
    public void A_page_stays_while_the_next_scene_fills_at_least_half_of_it(string[] next, bool stays) =>
        Assert.Equal(stays, SpriteAtlas.Keeps(Page, new HashSet<string>(next)));
}
