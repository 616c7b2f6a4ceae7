/*
 * Runs CloudScript in a bare engine and checks that the cloud layer travels with the player while
 * its texture offset makes up for the movement. Build creates the scene with or without a tagged
 * player, and the script picks up its target in the first frame, so tests run one before they move
 * the target. Texture offsets are read from Z and W of the material's scale and offset vector and
 * stay within 0..1.
 */
using Lintas.Drive;
using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ambient;

public sealed class CloudScriptTests
{
    static (Engine, CloudScript, MeshRenderer) Build(bool withPlayer, float tile = 0f, Vector2 wind = default)
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        if (withPlayer)
        {
            var player = scene.Create("Train");
            // The player is recognised by this tag, not by the object's name.
            player.Tag = Tags.Player;
            player.Transform.Position = new Vector3(100f, 5f, -40f);
        }
        var clouds = scene.Create("Clouds");
        // Differs from the player's position, so both following and staying put can be seen.
        clouds.Transform.Position = new Vector3(1f, 2f, 3f);
        var r = clouds.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Plane(10, 10);
        r.SharedMaterial = new Material("Clouds");
        var script = clouds.AddComponent<CloudScript>();
        script.textureTile = tile;
        script.wind = wind;
        return (engine, script, r);
    }

    [Fact]
    public void The_layer_follows_the_player_every_frame()
    {
        var (engine, script, _) = Build(withPlayer: true);
        engine.Frame(1f / 60);
        Assert.Equal(new Vector3(100f, 5f, -40f), script.Transform.Position);
        script.target!.Transform.Position = new Vector3(2500f, 7f, 12f);
        engine.Frame(1f / 60);
        Assert.Equal(new Vector3(2500f, 7f, 12f), script.Transform.Position);
    }

    [Fact]
    public void Without_a_player_the_layer_stays_where_it_is()
    {
        var (engine, script, _) = Build(withPlayer: false);
        for (int i = 0; i < 3; i++) engine.Frame(1f / 60);
        // No target is not an error: the script leaves the layer alone and logs nothing.
        Assert.Null(script.target);
        Assert.Equal(new Vector3(1f, 2f, 3f), script.Transform.Position);
        Assert.Empty(engine.Log.Texts(LogLevel.Error));
    }

    /// <summary>
    /// The expected offset is the player's position divided by the tile of 400, wrapped into 0..1.
    /// For x 500 that is 1.25, so 0.25; for z -440 it is -1.1, which wraps to 0.9.
    /// </summary>
    [Theory]
    [InlineData(100f, -40f, 0.25f, 0.9f)]
    [InlineData(500f, 60f, 0.25f, 0.15f)]        // a whole tile further along x: the same u
    [InlineData(-300f, -440f, 0.25f, 0.9f)]     // negative positions wrap into 0..1 too
    [InlineData(40100f, -80040f, 0.25f, 0.9f)]  // far from the origin
    public void The_texture_slides_against_the_move_so_clouds_hold_still_over_the_ground(float x, float z, float u, float v)
    {
        var (engine, script, r) = Build(withPlayer: true, tile: 400f);
        engine.Frame(1f / 60);
        script.target!.Transform.Position = new Vector3(x, 0f, z);
        engine.Frame(1f / 60);
        var st = r.Material!.MainTextureScaleOffset;
        // Three decimals leave room for float rounding, which grows with distance from the origin.
        Assert.Equal(u, st.Z, 3);
        Assert.Equal(v, st.W, 3);
        Assert.Equal(1f, st.X);
    }

    [Fact]
    public void Wind_drifts_the_texture_and_wraps_it()
    {
        var (engine, _, r) = Build(withPlayer: true, tile: 400f, wind: new Vector2(0.5f, 0f));
        engine.Frame(0.1f);
        // Used as the base for the later reading. The player stands still, so the change between
        // the two comes from the wind alone.
        float first = r.Material!.MainTextureScaleOffset.Z;
        for (int i = 0; i < 9; i++) engine.Frame(0.1f);
        float later = r.Material!.MainTextureScaleOffset.Z;
        // 0.9 s more at half a repeat per second: 0.45 further, wrapped into 0..1.
        Assert.Equal(GameMath.Repeat(first + 0.45f, 1f), later, 3);
        Assert.InRange(later, 0f, 1f);
    }
}
