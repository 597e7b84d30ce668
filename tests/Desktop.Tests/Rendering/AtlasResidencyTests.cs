using Raylib_cs;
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

    [Theory]
    [InlineData(3840, 1920, 2)] // the background's size: the last texture of it the scene change let go
    [InlineData(1900, 1452, 1)]
    [InlineData(1452, 1900, -1)] // turned: another size
    [InlineData(1900, 1451, -1)] // one row less: a new texture (regions are laid out on the page's exact size)
    [InlineData(64, 64, -1)]
    public void A_new_page_is_written_into_a_let_go_texture_only_of_its_exact_size(int width, int height, int expected)
    {
        Texture2D[] spares = [new() { Id = 1, Width = 3840, Height = 1920 }, new() { Id = 2, Width = 1900, Height = 1452 }, new() { Id = 3, Width = 3840, Height = 1920 }];
        Assert.Equal(expected, SpriteAtlas.SpareOfSize(spares, width, height));
        Assert.Equal(-1, SpriteAtlas.SpareOfSize([], width, height));
    }

    public static TheoryData<string, float, string[], string[], bool> Preparations => new()
    {
        { "the same sprites to read, the same left for their first showing", 1.5f, ["a/x", "b/y", "c/z"], ["c/z"], true },
        { "one sprite more to read", 1.5f, ["a/x", "b/y", "c/w", "c/z"], ["c/z"], false },
        { "one sprite fewer (a page kept that was to go)", 1.5f, ["a/x", "c/z"], ["c/z"], false },
        { "a large picture shown now that was not", 1.5f, ["a/x", "b/y", "c/z"], [], false },
        { "another scale (the window was resized)", 2f, ["a/x", "b/y", "c/z"], ["c/z"], false },
    };

    [Theory]
    [MemberData(nameof(Preparations))]
    public void A_scene_start_adopts_a_preparation_only_when_it_would_build_exactly_its_pages(string why, float scale, string[] missing, string[] deferrable, bool adopts) =>
        Assert.True(adopts == SpriteAtlas.Matches(1.5f, ["a/x", "b/y", "c/z"], ["c/z"], scale, missing, deferrable), why);

    [Theory]
    [InlineData(0, 3)] // nothing kept
    [InlineData(40, 3)] // less than the newest: it goes too
    [InlineData(100, 2)] // the newest exactly
    [InlineData(150, 2)] // the newest and not quite the next
    [InlineData(300, 1)]
    [InlineData(308, 0)] // all of them
    [InlineData(10_000, 0)]
    public void Textures_kept_for_reuse_are_the_newest_within_the_limit(long limit, int unloaded)
    {
        // Oldest first: 8, 200 and 100 bytes (4 bytes a texel).
        Texture2D[] spares = [new() { Width = 1, Height = 2, Id = 1 }, new() { Width = 5, Height = 10, Id = 2 }, new() { Width = 5, Height = 5, Id = 3 }];
        Assert.Equal(unloaded, SpriteAtlas.SparesToUnload(spares, limit));
    }
}
