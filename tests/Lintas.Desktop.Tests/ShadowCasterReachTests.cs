using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>Which things go into the sun's depth map: only those whose shadow can land where shadows are still drawn.</summary>
public sealed class ShadowCasterReachTests
{
    public static TheoryData<string, float, float, float, bool> Cases => new()
    {
        // what, height, distance from the eye, sun height (sine of its elevation), casts
        { "a house inside the shadows' reach", 10f, 50f, 0.64f, true },
        { "a house just past it, its shadow falling back in", 10f, 105f, 0.64f, true },
        { "a house far down the line", 10f, 171f, 0.64f, false },
        { "the same house under a low sun", 10f, 171f, 0.1f, true },
        { "a post past the reach under a high sun", 0.5f, 100f, 1f, false },
        { "anything beyond the longest shadow the box holds", 10f, 90f + ShadowBox.CasterReach + 1f, 0.01f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_thing_casts_only_when_its_shadow_can_reach_the_shadowed_ground(string what, float height, float distance, float sun, bool casts)
    {
        var bounds = new Bounds(new Vector3(0f, height * 0.5f, 0f), new Vector3(8f, height, 8f));
        Assert.True(casts == SceneRenderer.CastsInReach(bounds, distance, 90f, sun), what);
    }
}
