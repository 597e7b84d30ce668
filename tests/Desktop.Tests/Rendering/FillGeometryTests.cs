using System.Numerics;
using RescueStation.Desktop.Rendering;
using RescueStation.Platform;

namespace RescueStation.Desktop.Tests.Rendering;

public class FillGeometryTests
{
    private static Vector2[] Fan(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        var buf = new Vector2[FillGeometry.MaxPoints];
        var n = FillGeometry.Build(method, amount, origin, clockwise, buf);
        return buf[..n];
    }

    private static float Area(Vector2[] fan)
    {
        float a = 0;
        for (var i = 1; i + 1 < fan.Length; i++)
        {
            var u = fan[i] - fan[0];
            var v = fan[i + 1] - fan[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2f;
        }
        return a;
    }

    private static bool Contains(Vector2[] fan, Vector2 p)
    {
        for (var i = 1; i + 1 < fan.Length; i++)
            if (InTriangle(p, fan[0], fan[i], fan[i + 1])) return true;
        return false;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 x, Vector2 y) => (x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X);
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    // Expected areas in the unit square. Radial fills turn by angle, not by area: a quarter of a 90° fill is a
    // 22.5° wedge (area tan(22.5°)/2), a quarter of a 180° fill a 45° triangle (area 1/8).
    [Theory]
    [InlineData(FillMethod.None, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 0f, 0f)]
    [InlineData(FillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0f, 0f)]
    [InlineData(FillMethod.Vertical, 0.25f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.5f, 0.5f)]
    [InlineData(FillMethod.Vertical, 1f, 1f)]
    [InlineData(FillMethod.Radial90, 0f, 0f)]
    [InlineData(FillMethod.Radial90, 0.25f, 0.20710678f)]
    [InlineData(FillMethod.Radial90, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 1f, 1f)]
    [InlineData(FillMethod.Radial180, 0f, 0f)]
    [InlineData(FillMethod.Radial180, 0.25f, 0.125f)]
    [InlineData(FillMethod.Radial180, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial180, 1f, 1f)]
    [InlineData(FillMethod.Radial360, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    public void The_visible_area_follows_the_fill_amount(FillMethod method, float amount, float area)
    {
        foreach (var origin in new[] { 0, 1, 2, 3 })
        foreach (var clockwise in new[] { true, false })
        {
            var fan = Fan(method, amount, origin, clockwise);
            if (area == 0f) Assert.Empty(fan);
            else Assert.Equal(area, Area(fan), 4);
            Assert.All(fan, p => Assert.InRange(p.X, 0f, 1f));
            Assert.All(fan, p => Assert.InRange(p.Y, 0f, 1f));
        }
    }

    // Which part shows: a point that must be inside and one that must be outside (y up, 0,0 bottom-left).
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0, true, 0.1f, 0.5f, 0.4f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0.25f, 1, true, 0.9f, 0.5f, 0.6f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0.25f, 0, true, 0.5f, 0.1f, 0.5f, 0.4f)]
    [InlineData(FillMethod.Vertical, 0.25f, 1, true, 0.5f, 0.9f, 0.5f, 0.6f)]
    // 90°, bottom-left corner: clockwise starts along the left edge, counter-clockwise along the bottom edge.
    [InlineData(FillMethod.Radial90, 0.25f, 0, true, 0.1f, 0.9f, 0.9f, 0.1f)]
    [InlineData(FillMethod.Radial90, 0.25f, 0, false, 0.9f, 0.1f, 0.1f, 0.9f)]
    // 90°, top-right corner, clockwise: starts along the right edge going down.
    [InlineData(FillMethod.Radial90, 0.25f, 2, true, 0.95f, 0.2f, 0.2f, 0.95f)]
    // 180° from the bottom edge: clockwise starts at the left, half shows the left half.
    [InlineData(FillMethod.Radial180, 0.5f, 0, true, 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Radial180, 0.5f, 0, false, 0.75f, 0.5f, 0.25f, 0.5f)]
    // 180° from the top edge, clockwise: starts at the right.
    [InlineData(FillMethod.Radial180, 0.5f, 2, true, 0.75f, 0.5f, 0.25f, 0.5f)]
    // 360° from the bottom: clockwise turns through the bottom-left quadrant first.
    [InlineData(FillMethod.Radial360, 0.25f, 0, true, 0.25f, 0.25f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.25f, 0, false, 0.75f, 0.25f, 0.25f, 0.25f)]
    // 360° from the right: clockwise turns through the bottom-right quadrant first.
    [InlineData(FillMethod.Radial360, 0.25f, 1, true, 0.75f, 0.25f, 0.75f, 0.75f)]
    // 360° from the top at three quarters: everything but the top-left quadrant (clockwise) shows.
    [InlineData(FillMethod.Radial360, 0.75f, 2, true, 0.25f, 0.25f, 0.25f, 0.75f)]
    public void The_fill_grows_from_its_origin_in_its_direction(FillMethod method, float amount, int origin, bool clockwise,
        float inX, float inY, float outX, float outY)
    {
        var fan = Fan(method, amount, origin, clockwise);
        Assert.True(Contains(fan, new Vector2(inX, inY)), $"({inX}, {inY}) should show");
        Assert.False(Contains(fan, new Vector2(outX, outY)), $"({outX}, {outY}) should not show");
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Amounts_below_zero_or_not_a_number_show_nothing(float amount)
    {
        Assert.Empty(Fan(FillMethod.Radial360, amount));
        Assert.Empty(Fan(FillMethod.Horizontal, amount));
    }

    [Fact]
    public void Amounts_above_one_show_the_whole_image()
    {
        Assert.Equal(1f, Area(Fan(FillMethod.Radial180, 3f)), 4);
        Assert.Equal(1f, Area(Fan(FillMethod.Vertical, 1.5f)), 4);
    }
}
