/*
 * Checks the easing function at both ends, for continuity, and at chosen points. One theory takes
 * its cases from the Ease enum itself, so a new member is covered without touching the test. A
 * linear curve would pass that one, which is why the second theory pins single curves to their own
 * values.
 */
namespace RescueStation.Platform.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // A limit of 0.05 per 0.001 of t allows slopes up to 50, so steep curves pass and a
            // break does not.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps from {previous} to {v} at {i / 1000f}");
            previous = v;
        }
    }

    [Theory]
    // A curve falling through to linear is the fault this catches.
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.7656f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]
    [InlineData(Ease.OutElastic, 0.2f, 1.125f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Curves_take_their_known_values(Ease ease, float t, float expected)
    {
        // The tolerance absorbs the rounding of the table: InOutSine at 0.25 is (1 - cos 45°) / 2
        // = 0.14645.
        Assert.True(MathF.Abs(Easing.Evaluate(ease, t) - expected) < 0.002f, $"{ease}({t}) = {Easing.Evaluate(ease, t)}, expected {expected}");
    }
}
