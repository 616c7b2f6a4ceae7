namespace Lintas.Platform;

/// <summary>The world's light and air: ambient colour, fog, the sun and the sky behind everything.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every surface from the sky, shadowed or not.</summary>
    public ColorRgba AmbientSkyColor { get; set; } = new(110, 120, 140);

    public bool Fog { get; set; }
    public ColorRgba FogColor { get; set; } = new(180, 195, 210);

    /// <summary>Linear fog: clear up to <see cref="FogStart"/>, fully fog at <see cref="FogEnd"/> (world units from the camera).</summary>
    public float FogStart { get; set; } = 50f;
    public float FogEnd { get; set; } = 400f;

    /// <summary>The directional light that lights the world; without one the first enabled directional light is used.</summary>
    public Light? Sun { get; set; }

    /// <summary>Sky gradient a camera clears to: top of the picture and horizon.</summary>
    public ColorRgba SkyTopColor { get; set; } = new(70, 120, 200);
    public ColorRgba SkyHorizonColor { get; set; } = new(175, 205, 235);
}
