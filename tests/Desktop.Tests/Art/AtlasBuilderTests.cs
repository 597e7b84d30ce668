/*
 * Builds atlases from small generated pictures and checks the pages pixel by pixel against the
 * regions reported for them. Coded writes each pixel's position into its colour, so a shifted,
 * flipped or swapped picture shows up, and At reads a page back in the same layout. The tests
 * cover placement and padding, the white blocks, the opaque marks, large pictures that become
 * pages themselves, and pages allocated by the caller.
 */
using RescueStation.Desktop.Art;

namespace RescueStation.Desktop.Tests.Art;

public class AtlasBuilderTests
{
    /// <summary>A picture whose every pixel says where it is: R = x, G = y, B = a tag, opaque.</summary>
    private static RasterImage Coded(int w, int h, byte tag)
    {
        // Rows run one after another with four bytes a pixel: at width 30, pixel (2, 1) starts at
        // (30 + 2) * 4 = 128. Coordinates are cut to a byte, so they repeat every 256 pixels.
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            px[i] = (byte)x;
            px[i + 1] = (byte)y;
            px[i + 2] = tag;
            px[i + 3] = 255;
        }
        return new RasterImage(w, h, px, w, h);
    }

    /// <summary>
    /// Uses the same index formula as Coded, but with the page's width, since a picture's rows lie
    /// apart by that much once placed.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(RasterImage page, int x, int y)
    {
        var i = (y * page.Width + x) * 4;
        return (page.Pixels[i], page.Pixels[i + 1], page.Pixels[i + 2], page.Pixels[i + 3]);
    }

    [Fact]
    public void Each_picture_lands_where_its_region_says_with_its_edges_extruded_into_the_padding()
    {
        var images = new Dictionary<string, RasterImage>
        {
            ["a"] = Coded(30, 20, 1),
            ["b"] = Coded(17, 40, 2),
            ["c"] = Coded(5, 5, 3),
        };
        var atlas = AtlasBuilder.Build(images, 256);
        foreach (var (name, img) in images)
        {
            var r = atlas.Regions[name];
            var page = atlas.Pages[r.Page];
            // Regions hold fractions of the page. Rounding restores the whole pixel when the
            // product lands just beside it; a bare cast would turn 31.9999 into 31.
            var x0 = (int)MathF.Round(r.U0 * page.Width);
            var y0 = (int)MathF.Round(r.V0 * page.Height);
            Assert.Equal(img.Width, (int)MathF.Round(r.U1 * page.Width) - x0);
            Assert.Equal(img.Height, (int)MathF.Round(r.V1 * page.Height) - y0);
            // The blue channel is the same all over a coded picture, so its first pixel gives the
            // tag expected on the page.
            var tag = img.Pixels[2];
            // Inside: the picture itself, not flipped.
            Assert.Equal(((byte)0, (byte)0, tag, (byte)255), At(page, x0, y0));
            Assert.Equal(((byte)(img.Width - 1), (byte)(img.Height - 1), tag, (byte)255), At(page, x0 + img.Width - 1, y0 + img.Height - 1));
            // Padding: copies of the nearest edge pixel, corners included.
            for (var d = 1; d <= AtlasBuilder.Padding; d++)
            {
                // Rows 2 and 3 exist even in the 5 × 5 picture. As green holds the row, padding
                // copied from a neighbouring row would differ.
                Assert.Equal(At(page, x0, y0 + 3), At(page, x0 - d, y0 + 3));
                Assert.Equal(At(page, x0 + img.Width - 1, y0 + 2), At(page, x0 + img.Width - 1 + d, y0 + 2));
                Assert.Equal(At(page, x0 + 1, y0), At(page, x0 + 1, y0 - d));
                Assert.Equal(At(page, x0 + 1, y0 + img.Height - 1), At(page, x0 + 1, y0 + img.Height - 1 + d));
                Assert.Equal(At(page, x0, y0), At(page, x0 - d, y0 - d));
            }
        }
    }

    [Fact]
    public void Every_shared_page_has_a_white_block_for_plain_rectangles()
    {
        var images = Enumerable.Range(0, 12).ToDictionary(i => $"big{i}", i => Coded(120, 120, (byte)i));
        var atlas = AtlasBuilder.Build(images, 256);
        // Guards the test itself: with a single page, the loop would not show that later pages get
        // a block too.
        Assert.True(atlas.Pages.Count > 1);
        for (var p = 0; p < atlas.Pages.Count; p++)
        {
            // WhiteRegions runs parallel to Pages, with null for a page that has no block.
            var white = atlas.WhiteRegions[p];
            Assert.NotNull(white);
            var page = atlas.Pages[p];
            // The cast picks the pixel that contains the sampled point: 2.5 falls in pixel 2.
            var x = (int)(white.Value.U0 * page.Width);
            var y = (int)(white.Value.V0 * page.Height);
            // The sampled point and its neighbours (bilinear filtering reads them too) are opaque white.
            for (var dy = -1; dy <= 1; dy++)
            for (var dx = -1; dx <= 1; dx++)
                Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(page, x + dx, y + dy));
        }
    }

    [Fact]
    public void Only_pictures_without_a_single_see_through_pixel_are_marked_opaque_and_so_are_the_white_blocks()
    {
        var solid = Coded(20, 20, 1);
        var almost = Coded(20, 20, 2);
        // Row 7, column 19, alpha: (7 * 20 + 19) * 4 + 3 = byte 639. It is set before Build, which
        // has to find this one pixel among 400.
        almost.Pixels[(7 * 20 + 19) * 4 + 3] = 254; // one pixel at the right edge, just short of opaque
        var glass = RasterImage.Solid(10, 10, 200, 220, 255, 128);
        var atlas = AtlasBuilder.Build(new Dictionary<string, RasterImage> { ["solid"] = solid, ["almost"] = almost, ["glass"] = glass }, 256);
        Assert.True(atlas.Regions["solid"].Opaque);
        Assert.False(atlas.Regions["almost"].Opaque);
        Assert.False(atlas.Regions["glass"].Opaque);
        Assert.True(atlas.WhiteRegions[0]!.Value.Opaque);
    }

    [Fact]
    public void A_background_sized_picture_is_a_page_by_itself_uploaded_as_it_is_and_the_others_share_a_page()
    {
        var background = RasterImage.Solid(1440, 720, 90, 160, 230, 255);
        var small = Coded(30, 20, 1);
        var atlas = AtlasBuilder.Build(new Dictionary<string, RasterImage> { ["bg"] = background, ["small"] = small });
        var bg = atlas.Regions["bg"];
        // Same compares references, so an equal copy of the background would fail.
        Assert.Same(background, atlas.Pages[bg.Page]); // no copy
        Assert.Equal((0f, 0f, 1f, 1f), (bg.U0, bg.V0, bg.U1, bg.V1)); // no padding: the page is sampled clamped to its edge
        Assert.True(bg.Opaque);
        // A picture that is its own page has no spare room for a white block, so plain rectangles
        // need a shared page.
        Assert.Null(atlas.WhiteRegions[bg.Page]);
        var shared = atlas.Regions["small"].Page;
        Assert.NotEqual(bg.Page, shared);
        Assert.NotNull(atlas.WhiteRegions[shared]);
        Assert.True(atlas.Pages[shared].Width < 1440, "the shared page still holds the background's space");
    }

    [Fact]
    public void A_page_built_in_native_memory_holds_the_same_picture_and_is_gone_once_let_go()
    {
        var images = new Dictionary<string, RasterImage>
        {
            ["a"] = Coded(30, 20, 1),
            ["b"] = Coded(17, 40, 2),
            ["big"] = Coded(1024, 512, 3), // a page of its own: the picture itself, never a new page
        };
        // The same pictures are built twice, without and with a page allocator, and the first
        // result serves as the reference for the second.
        var fresh = AtlasBuilder.Build(images, 128);
        var made = new List<RasterImage>();
        var native = AtlasBuilder.Build(images, 128, (w, h) =>
        {
            var page = RasterImage.Native(w, h, w, h);
            made.Add(page);
            return page;
        });

        // The allocator must be called once for each page that is not itself a picture, so those
        // pages are subtracted.
        Assert.Equal(fresh.Pages.Count - fresh.PicturePages, made.Count);
        Assert.Same(images["big"], native.Pages[native.Regions["big"].Page]);
        // Pages are compared by index, so both builds must pack the pictures in the same order and
        // places.
        for (var p = 0; p < fresh.Pages.Count; p++)
        {
            var (f, n) = (fresh.Pages[p], native.Pages[p]);
            Assert.Equal((f.Width, f.Height), (n.Width, n.Height));
            Assert.True(f.Data.SequenceEqual(n.Data), $"page {p} differs");
        }
        foreach (var page in made)
        {
            page.Dispose();
            page.Dispose(); // twice is harmless
            // Data is read inside the lambda, so that the exception from a released page reaches
            // the assertion.
            Assert.Throws<ObjectDisposedException>(() => page.Data.Length);
        }
        // Comes last because the builds above need the picture; its 30 * 20 * 4 = 2400 bytes must
        // remain readable after Dispose.
        images["a"].Dispose(); // a managed picture keeps its pixels
        Assert.Equal(30 * 20 * 4, images["a"].Data.Length);
    }
}
