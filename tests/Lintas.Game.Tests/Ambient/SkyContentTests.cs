/*
 * Builds the sky through SkyContent.AddSky and runs it for two seconds to check that its parts are
 * connected: sun, clouds, day clock and waving flags. The render callback marks the renderers
 * drawn in each frame, because a flag holds its frame while unseen.
 */
using Lintas.Drive;
using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ambient;

public sealed class SkyContentTests
{
    [Fact]
    public void The_sky_content_wires_sun_clouds_and_waving_flags_together()
    {
        FlagAnimatedMesh.updateSeed = 0f;
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var player = scene.Create("Train");
        player.Tag = Tags.Player;
        player.Transform.Position = new Vector3(3000f, 10f, 5f);
        var day = SkyContent.AddSky(scene, SkyContent.DefaultFlags, 0.5f, 120f);

        Assert.Same(engine.RenderSettings.Sun, day.directionalLight);
        var cloudRenderer = day.Cloud!.GetComponent<MeshRenderer>()!;
        Assert.Equal(DayAndNightControl.CloudShader, cloudRenderer.SharedMaterial!.Shader);

        var flags = engine.FindObjectsOfType<FlagAnimatedMesh>();
        Assert.Equal(SkyContent.DefaultFlags.Length, flags.Length);
        // One set of distinct meshes per flag, filled after each frame; its final size is the
        // number of different frames that flag has shown.
        var meshes = flags.Select(f => new HashSet<Mesh>()).ToArray();
        for (int i = 0; i < 60; i++)
        {
            engine.Frame(1f / 30, () =>
            {
                engine.RenderWorld.BeginRender();
                for (int k = 0; k < engine.RenderWorld.Renderers.Count; k++) engine.RenderWorld.Renderers[k].MarkDrawn();
            });
            for (int k = 0; k < flags.Length; k++) meshes[k].Add(flags[k].GetComponent<MeshRenderer>()!.Mesh!);
        }

        Assert.Equal(new Vector3(3000f, 10f, 5f), day.Cloud.Transform.Position);
        Assert.Equal(ColorRgba.White, cloudRenderer.Material!.GetColor(DayAndNightControl.CloudColorProperty));
        // 60 frames of 1/30 s are two seconds of a 120-second day: 0.5 + 2/120 is about 0.5167.
        Assert.Equal(0.5f + 2f / 120f, day.currentTime, 3);
        // Two seconds at 12..16 frames a second run through every frame of the cache.
        Assert.All(meshes, seen => Assert.Equal(SkyContent.FlagFrameCount, seen.Count));
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }
}
