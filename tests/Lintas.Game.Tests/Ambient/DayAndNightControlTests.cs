/*
 * Checks the day cycle, in which a time from 0 to 1 selects a phase that sets the ambient colour,
 * the sun's intensity and the cloud colour, while the sun's direction turns with it. Single
 * moments are tested by calling UpdateLight directly, and whole frames are run where the passing
 * of time matters. Build gives each phase a colour recognisable by its red value, and Reset writes
 * marker values that no phase uses, so the tests can tell an untouched setting from a written one.
 */
using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ambient;

public sealed class DayAndNightControlTests
{
    /// <summary>
    /// Red alone tells the phases apart, so tests compare only that channel.
    /// </summary>
    static readonly ColorRgba Morning = new(1, 0, 0), Noon = new(2, 0, 0), Afternoon = new(3, 0, 0), Evening = new(4, 0, 0), Night = new(5, 0, 0);
    static readonly ColorRgba Untouched = new(9, 9, 9), UntouchedCloud = new(7, 7, 7, 7);
    const float UntouchedIntensity = 42f;

    sealed record Sky(Engine Engine, DayAndNightControl Day, Light Sun, Material CloudMaterial);

    static Sky Build(float startTime = 0.2f, float daySeconds = 60f)
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var sun = scene.Create("Sun").AddComponent<Light>();
        var cloud = scene.Create("Clouds");
        var r = cloud.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Quad(1, 1);
        r.SharedMaterial = new Material("Clouds");
        var day = scene.Create("Day").AddComponent<DayAndNightControl>();
        (day.morning, day.noon, day.afternoon, day.evening, day.night) = (Morning, Noon, Afternoon, Evening, Night);
        day.directionalLight = sun;
        day.Cloud = cloud;
        day.currentTime = startTime;
        day.SecondsInAFullDay = daySeconds;
        // The tests read the cloud colour back from this material, so it must be the one the
        // control writes to.
        var material = r.Material!;
        Reset(engine, sun, material);
        return new Sky(engine, day, sun, material);
    }

    /// <summary>
    /// Also called before each frame of the full-day test, where leftovers of the last frame would
    /// hide a frame that wrote nothing.
    /// </summary>
    static void Reset(Engine engine, Light sun, Material cloud)
    {
        engine.RenderSettings.AmbientSkyColor = Untouched;
        sun.Intensity = UntouchedIntensity;
        cloud.SetColor(DayAndNightControl.CloudColorProperty, UntouchedCloud);
    }

    /// <summary>
    /// The first six rows lie inside a phase and the last six exactly on a bound, where nothing is
    /// written. Both night rows give the same ambient and intensity, but only 0.97 colours the
    /// clouds; at 0.1 they keep the marker.
    /// </summary>
    public static TheoryData<float, int, float, int[]> Phases => new()
    {
        // t, ambient (R of the phase colour, 9 = untouched), intensity, cloud colour RGBA
        { 0.1f, 5, 0.5f, [7, 7, 7, 7] },
        { 0.22f, 1, 0.9f, [132, 132, 132, 50] },
        { 0.5f, 2, 1.3f, [255, 255, 255, 255] },
        { 0.77f, 3, 1f, [173, 173, 173, 50] },
        { 0.9f, 4, 0.8f, [132, 132, 132, 50] },
        { 0.97f, 5, 0.5f, [0, 0, 0, 255] },
        { 0f, 9, UntouchedIntensity, [7, 7, 7, 7] },
        { 0.2f, 9, UntouchedIntensity, [7, 7, 7, 7] },
        { 0.25f, 9, UntouchedIntensity, [7, 7, 7, 7] },
        { 0.75f, 9, UntouchedIntensity, [7, 7, 7, 7] },
        { 0.8f, 9, UntouchedIntensity, [7, 7, 7, 7] },
        { 0.95f, 9, UntouchedIntensity, [7, 7, 7, 7] },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Each_phase_sets_ambient_intensity_and_cloud_colour_and_its_bounds_change_nothing(float t, int ambientR, float intensity, int[] cloud)
    {
        var sky = Build();
        sky.Day.UpdateLight(t);
        Assert.Equal(ambientR, sky.Engine.RenderSettings.AmbientSkyColor.R);
        Assert.Equal(intensity, sky.Sun.Intensity);
        var c = sky.CloudMaterial.GetColor(DayAndNightControl.CloudColorProperty);
        Assert.Equal(cloud, new int[] { c.R, c.G, c.B, c.A });
    }

    /// <summary>
    /// The expected height is the cosine of a full turn: 1 at midnight, when the light points
    /// straight up, 0 at sunrise and sunset, and -1 at noon.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.5f, -1f)]
    [InlineData(0.75f, 0f)]
    public void The_sun_turns_once_a_day_pointing_down_at_noon(float t, float dirY)
    {
        var sky = Build();
        sky.Day.UpdateLight(t);
        var d = sky.Sun.Direction;
        Assert.Equal(dirY, d.Y, 3);
        // Heading 170 degrees: at sunrise the light travels nearly along -Z, a little toward +X.
        if (t == 0.25f) Assert.True(d.Z < -0.98f && d.X > 0.17f, $"sunrise light {d}");
    }

    [Fact]
    public void A_sixty_second_day_spends_its_phases_in_the_listed_lengths()
    {
        // Start just after midnight so the whole day is one run of frames.
        var sky = Build(startTime: 0.0001f);
        var frames = new Dictionary<string, int>();
        const int fps = 100;
        for (int i = 0; i < 60 * fps; i++)
        {
            Reset(sky.Engine, sky.Sun, sky.CloudMaterial);
            sky.Engine.Frame(1f / fps);
            // Ambient red names the phase, and cloud alpha splits the two nights: late night sets
            // 255, while the early one leaves the marker's 7.
            string phase = (sky.Engine.RenderSettings.AmbientSkyColor.R, sky.CloudMaterial.GetColor(DayAndNightControl.CloudColorProperty).A) switch
            {
                (5, 255) => "late night",
                (5, _) => "night",
                (1, _) => "morning",
                (2, _) => "noon",
                (3, _) => "afternoon",
                (4, _) => "evening",
                _ => "boundary",
            };
            frames[phase] = frames.GetValueOrDefault(phase) + 1;
        }
        // A phase's share of the day times 60 s gives its length: night covers 0 to 0.2, so 12 s
        // or 1200 frames. Two frames either way allow for the bounds, which belong to no phase,
        // and for rounding.
        Assert.InRange(frames["night"], 12 * fps - 2, 12 * fps + 2);
        Assert.InRange(frames["morning"], 3 * fps - 2, 3 * fps + 2);
        Assert.InRange(frames["noon"], 30 * fps - 2, 30 * fps + 2);
        Assert.InRange(frames["afternoon"], 3 * fps - 2, 3 * fps + 2);
        Assert.InRange(frames["evening"], 9 * fps - 2, 9 * fps + 2);
        Assert.InRange(frames["late night"], 3 * fps - 2, 3 * fps + 2);
    }

    [Fact]
    public void The_day_restarts_at_zero_dropping_the_overshoot()
    {
        var sky = Build(startTime: 0.999f);
        sky.Engine.Frame(0.3f); // 0.999 + 0.005 passes 1
        // The sum of 1.004 becomes 0, not 0.004, so the next frame ends at 0.005 and not at 0.009.
        Assert.Equal(0f, sky.Day.currentTime);
        sky.Engine.Frame(0.3f);
        Assert.Equal(0.005f, sky.Day.currentTime, 5);
    }

    [Fact]
    public void Landing_exactly_on_sunrise_keeps_the_morning_settings_for_that_frame()
    {
        var sky = Build(startTime: 0.22f);
        sky.Engine.Frame(1f / 60);
        Assert.Equal(Morning, sky.Engine.RenderSettings.AmbientSkyColor);
        // A frame applies the light for the current time before moving it on. At exactly 0.25
        // nothing is written and Morning remains; the time then moves by 1/3600 and the next frame
        // is in the noon phase.
        sky.Day.currentTime = 0.25f;
        sky.Engine.Frame(1f / 60);
        Assert.Equal(Morning, sky.Engine.RenderSettings.AmbientSkyColor);
        Assert.Equal(0.9f, sky.Sun.Intensity);
        sky.Engine.Frame(1f / 60);
        Assert.Equal(Noon, sky.Engine.RenderSettings.AmbientSkyColor);
    }

    [Fact]
    public void Without_sun_or_clouds_only_the_ambient_colour_changes()
    {
        var engine = new Engine();
        var day = engine.Scenes.ActiveScene.Create("Day").AddComponent<DayAndNightControl>();
        day.noon = Noon;
        day.currentTime = 0.5f;
        // This object has no MeshRenderer and the directional light is left unset, so the control
        // has to skip both and still set the ambient colour.
        day.Cloud = engine.Scenes.ActiveScene.Create("Bare clouds");
        engine.Frame(1f / 60);
        Assert.Equal(Noon, engine.RenderSettings.AmbientSkyColor);
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }
}
