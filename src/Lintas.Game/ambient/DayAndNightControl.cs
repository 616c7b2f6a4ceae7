using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// A looping day: every frame it turns the sun, and in six phases sets the sun's intensity, the
/// ambient sky colour and the colour of the cloud layer. Runs on the main thread in Update.
/// </summary>
public sealed class DayAndNightControl : Behaviour
{
    /// <summary>The colour property of the cloud layer's material that this component writes.</summary>
    public const string CloudColorProperty = "_CloudColor";

    /// <summary>Shading name of a cloud layer's material: the renderer draws it with the sky, tinted by <see cref="CloudColorProperty"/>.</summary>
    public const string CloudShader = "Clouds";

    public static readonly ColorRgba MorningCloud = new(132, 132, 132, 50);
    public static readonly ColorRgba AfternoonCloud = new(173, 173, 173, 50);
    public static readonly ColorRgba EveningCloud = new(132, 132, 132, 50);

    public ColorRgba morning, noon, afternoon, evening, night;

    public Light? directionalLight;

    public float SecondsInAFullDay = 60f;

    /// <summary>Time of day, 0..1: 0.25 sunrise, 0.5 noon, 0.75 sunset.</summary>
    public float currentTime = 0.2f;

    /// <summary>The cloud layer; its renderer's material carries <see cref="CloudColorProperty"/>.</summary>
    public GameObject? Cloud;

    protected override void Update()
    {
        UpdateLight(currentTime);
        currentTime += Engine.Time.DeltaTime / SecondsInAFullDay;
        // The overshoot is dropped on purpose: the day restarts exactly at midnight.
        if (currentTime >= 1f) currentTime = 0f;
    }

    /// <summary>Applies the sun rotation and the phase settings of time <paramref name="t"/>.</summary>
    public void UpdateLight(float t)
    {
        if (directionalLight is { IsDestroyed: false } sun)
            sun.Transform.LocalRotation = GameMath.Euler(t * 360f - 90f, 170f, 0f);

        // Both bounds of every phase are excluded: on a boundary only the rotation changes.
        if (t > 0f && t < 0.2f) Apply(night, 0.5f, null);
        else if (t > 0.2f && t < 0.25f) Apply(morning, 0.9f, MorningCloud);
        else if (t > 0.25f && t < 0.75f) Apply(noon, 1.3f, ColorRgba.White);
        else if (t > 0.75f && t < 0.8f) Apply(afternoon, 1f, AfternoonCloud);
        else if (t > 0.8f && t < 0.95f) Apply(evening, 0.8f, EveningCloud);
        else if (t > 0.95f && t < 1f) Apply(night, 0.5f, ColorRgba.Black);
    }

    void Apply(ColorRgba ambient, float intensity, ColorRgba? cloud)
    {
        Engine.RenderSettings.AmbientSkyColor = ambient;
        if (directionalLight is { IsDestroyed: false } sun) sun.Intensity = intensity;
        if (cloud is { } c && CloudMaterial() is { } m) m.SetColor(CloudColorProperty, c);
    }

    Material? CloudMaterial()
    {
        if (Cloud is null || Cloud.IsDestroyed) return null;
        return Cloud.GetComponent<MeshRenderer>()?.Material;
    }
}
