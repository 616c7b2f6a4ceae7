using Lintas.Drive;
using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The sky on its own: a ground plane, the day cycle with its clouds and one flag. "Sky" starts
/// in the late morning with the sun ahead of the camera, "Sky Night" in the middle of the night,
/// "Sky Dusk" just after sunset.
/// </summary>
internal static class SkyScene
{
    public const string Name = "Sky";
    public const string NightName = "Sky Night";
    public const string DuskName = "Sky Dusk";

    public const float MorningTime = 0.35f, NightTime = 0.08f, DuskTime = 0.77f;

    public static void Register(SceneCatalogue catalogue)
    {
        catalogue.Register(Name, scene => Build(scene, MorningTime));
        catalogue.Register(NightName, scene => Build(scene, NightTime));
        catalogue.Register(DuskName, scene => Build(scene, DuskTime));
    }

    static void Build(Scene scene, float startTime)
    {
        var settings = scene.Engine.RenderSettings;
        settings.Fog = true;
        settings.FogColor = new ColorRgba(190, 205, 222);
        settings.FogStart = 60f;
        settings.FogEnd = 420f;
        settings.SkyTopColor = new ColorRgba(62, 118, 205);
        settings.SkyHorizonColor = new ColorRgba(190, 205, 222);

        var ground = scene.Create("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshKit.Plane(1200f, 1200f, 8, 8);
        gr.SharedMaterial = new Material("Grass", new ColorRgba(88, 138, 62));

        SkyContent.AddSky(scene, [(new Vector3(2.5f, 0f, 12f), 0f)], startTime, SkyContent.PlayDaySeconds);

        // The clouds follow whatever is tagged "Player"; here that is the viewer.
        var viewer = scene.Create("Viewer");
        viewer.Tag = Tags.Player;
        viewer.Transform.Position = new Vector3(0f, 0f, 0f);
        var cam = scene.Create("Main Camera", viewer.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        cam.Transform.LocalRotation = GameMath.Euler(-14f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 1000f;
    }
}
