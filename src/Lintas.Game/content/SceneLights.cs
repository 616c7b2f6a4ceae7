using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>Lights every scene sets up the same way.</summary>
internal static class SceneLights
{
    /// <summary>A directional light named "Sun", made the scene's sun (the one shadows and the sky follow).</summary>
    public static Light Sun(Scene scene, Quaternion rotation, ColorRgba color, float intensity = 1f)
    {
        var sun = scene.Create("Sun");
        sun.Transform.Rotation = rotation;
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = intensity;
        scene.Engine.RenderSettings.Sun = light;
        return light;
    }
}
