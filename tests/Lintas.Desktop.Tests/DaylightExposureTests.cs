/*
 * Checks the factor SceneRenderer.DaylightExposure returns for a given ambient light, sun light,
 * sun height and daylight share. The tests need no window: each passes plain vectors and compares
 * the factor, or the ground brightness rebuilt from it, with the renderer's own constants or fixed
 * bounds.
 */
using System.Numerics;

namespace Lintas.Desktop.Tests;

/// <summary>The day's light on flat open ground: about the ground's own colour from morning to evening, dimmed at night.</summary>
public sealed class DaylightExposureTests
{
    static readonly Vector3 Noon = new(0.47f, 0.5f, 0.56f), Sun = new Vector3(0.92f, 0.89f, 0.82f) * 1.3f;

    /// <summary>
    /// Rec. 709 weights sum to 1, so a grey keeps its value: (0.3, 0.3, 0.3) gives 0.3.
    /// </summary>
    static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    [Theory]
    [InlineData(1.0f)]   // noon, overhead
    [InlineData(0.59f)]  // mid-morning
    [InlineData(0.31f)]  // the trip's usual morning start
    public void Flat_ground_by_day_comes_out_near_its_own_colour_whatever_the_sun_height(float height)
    {
        float k = SceneRenderer.DaylightExposure(Noon, Sun, height, daylight: 1f);
        // Flat ground gets ambient in full and sun in proportion to its height: about 1.66 before
        // exposure at height 1, 0.86 at 0.31.
        float ground = (Luma(Noon) + Luma(Sun) * height) * k;
        Assert.InRange(ground, SceneRenderer.DaylightTarget * 0.93f, SceneRenderer.DaylightTarget * 1.07f);
    }

    [Fact]
    public void The_high_sun_no_longer_washes_the_ground_out_and_shade_stays_darker_than_sun()
    {
        float k = SceneRenderer.DaylightExposure(Noon, Sun, 1f, 1f);
        Assert.True(k < 0.7f, $"noon kept {k:0.00} of its light");
        // Shade (ambient only) against sunlit ground: still well apart.
        Assert.True(Luma(Noon) * k < 0.5f * (Luma(Noon) + Luma(Sun)) * k);
    }

    [Theory]
    [InlineData(0f, -0.4f)]
    [InlineData(0f, 0.05f)]
    public void Night_light_is_dimmed_to_the_night_share(float daylight, float height)
    {
        // With daylight 0 the result must not depend on which side of the horizon the height lies.
        Assert.Equal(SceneRenderer.NightLight, SceneRenderer.DaylightExposure(new Vector3(0.15f, 0.18f, 0.28f), Vector3.Zero, height, daylight), 1e-5f);
    }

    [Fact]
    public void Dusk_falls_between_the_day_and_the_night()
    {
        var sky = new Vector3(0.3f, 0.29f, 0.36f);
        float day = SceneRenderer.DaylightExposure(sky, Vector3.Zero, -0.05f, 1f);
        // Only daylight differs from the call above, so it alone causes the drop.
        float dusk = SceneRenderer.DaylightExposure(sky, Vector3.Zero, -0.05f, 0.4f);
        Assert.True(dusk < day && dusk > SceneRenderer.NightLight, $"dusk {dusk:0.00}, day {day:0.00}");
    }

    [Fact]
    public void A_dark_low_sun_is_lifted_only_so_far()
    {
        // Light here is just 0.3 + 0.2 × 0.1 = 0.32, dark enough to reach the upper limit.
        float k = SceneRenderer.DaylightExposure(new Vector3(0.3f), new Vector3(0.2f), 0.1f, 1f);
        Assert.Equal(1.3f, k, 1e-4f);
    }
}
