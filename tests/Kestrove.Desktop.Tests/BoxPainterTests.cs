using Kestrove.Desktop.Rendering;

namespace Kestrove.Desktop.Tests;

public class BoxPainterTests
{
    /// <summary>How far inside the true arc the middle of one of a quarter arc's segments lies.</summary>
    private static float Sag(float radius, int steps) => radius * (1f - MathF.Cos(MathF.PI / 4f / steps));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(20f)]
    [InlineData(41f)]
    [InlineData(90f)]
    [InlineData(400f)]
    public void Corners_take_the_fewest_segments_that_stay_within_the_tolerance(float radius)
    {
        int steps = BoxPainter.StepsFor(radius);
        Assert.InRange(steps, 1, BoxPainter.MaxArcSteps);
        // Round enough, unless the radius is so big that the most segments are allowed anyway.
        if (steps < BoxPainter.MaxArcSteps) Assert.True(Sag(radius, steps) <= BoxPainter.ArcTolerance + 1e-4f, $"{steps} steps stray {Sag(radius, steps)} px");
        // And no rounder than needed: one segment fewer would show.
        if (steps > 1) Assert.True(Sag(radius, steps - 1) > BoxPainter.ArcTolerance, $"{steps - 1} steps would do");
    }

    [Fact]
    public void Corners_never_get_fewer_segments_as_they_grow()
    {
        int last = 1;
        for (float r = 0f; r < 300f; r += 0.25f)
        {
            int steps = BoxPainter.StepsFor(r);
            Assert.True(steps >= last, $"radius {r}: {steps} after {last}");
            last = steps;
        }
        Assert.Equal(BoxPainter.MaxArcSteps, last);
        Assert.Equal(1, BoxPainter.StepsFor(float.NaN));
    }
}
