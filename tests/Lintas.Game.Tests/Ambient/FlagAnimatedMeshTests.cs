/*
 * Checks how a flag steps through its cached frame meshes: wrapping, ping-pong, stopping, random
 * starts and the scheduled start. Build makes an engine, an inactive container of frame meshes and
 * a flag that reads them; Started carries the flag past its scheduled start; Step then runs one
 * frame, whose render pass marks the renderer drawn. A flag holds its frame while unseen, so the
 * order of stepping and rendering decides which step moves it. The static updateSeed is shared
 * between flags, so it is set back to 0 before flags are made.
 */
using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas.Game.Tests.Ambient;

public sealed class FlagAnimatedMeshTests
{
    sealed class Rig
    {
        public required Engine Engine;
        public required FlagAnimatedMesh Flag;
        public required MeshRenderer Renderer;
        public required Mesh[] Frames;
        public bool Seen = true;

        /// <summary>
        /// Looks the renderer's mesh up in Frames, so -1 means it shows a mesh that is not one of
        /// the frames.
        /// </summary>
        public int ShownFrame => Array.IndexOf(Frames, Renderer.Mesh);

        /// <summary>One frame; while <see cref="Seen"/> a camera draws every live renderer.</summary>
        public void Step(float dt = 0.1f) => Engine.Frame(dt, Render);

        public void Render()
        {
            var world = Engine.RenderWorld;
            world.BeginRender();
            // The pass is opened even when nothing gets marked, so an unseen frame replaces the
            // result of the last seen one.
            if (!Seen) return;
            for (int i = 0; i < world.Renderers.Count; i++) world.Renderers[i].MarkDrawn();
        }
    }

    static Rig Build(int frames, Action<FlagAnimatedMesh>? configure = null)
    {
        FlagAnimatedMesh.updateSeed = 0f;
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var container = scene.Create("Frames");
        container.SetActive(false);
        var meshes = new Mesh[frames];
        for (int i = 0; i < frames; i++)
        {
            meshes[i] = MeshKit.Quad(1, 1);
            scene.Create("Frame " + i, container.Transform).AddComponent<MeshRenderer>().Mesh = meshes[i];
        }
        var go = scene.Create("Flag");
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Cloth");
        var flag = go.AddComponent<FlagAnimatedMesh>();
        flag.meshContainerFBX = container.Transform;
        // Settings go in before the first engine frame, so the flag's scheduled start already
        // works with them.
        configure?.Invoke(flag);
        return new Rig { Engine = engine, Flag = flag, Renderer = r, Frames = meshes };
    }

    /// <summary>Runs past the scheduled start unseen, so the frame holds, then lets a camera see the flag.</summary>
    static void Started(Rig rig)
    {
        rig.Seen = false;
        rig.Step(0.1f);
        rig.Step(0.1f);
        rig.Seen = true;
        // This pass runs outside an engine frame: it marks the flag seen without moving it, so the
        // caller's next Step is the first to advance the animation.
        rig.Render();
    }

    [Theory]
    // frames, speed, dt, from, expected position, loop end
    [InlineData(10, 1f, 0.5f, 9.8f, -0.3f, true)]   // past the end: continues from the overshoot below 0
    [InlineData(10, 1f, 1.5f, 9.8f, 0f, true)]      // more than a frame past the end: back to 0
    [InlineData(10, 1f, 0.5f, 4.2f, 4.7f, false)]
    [InlineData(10, 2f, 0.4f, 9.2f, 0f, true)]      // lands on the count
    public void Forward_step_wraps_at_the_end(int frames, float speed, float dt, float from, float expected, bool loopEnd)
    {
        var rig = Build(frames);
        var f = rig.Flag;
        (f.meshCacheCount, f.currentSpeed, f.delta, f.currentFrame) = (frames, speed, dt, from);
        // The new position is from + speed * dt. 9.8 + 0.5 = 10.3 passes the count and becomes 10
        // - 10.3 = -0.3; 9.8 + 1.5 = 11.3 would give -1.3, which is cut to 0.
        Assert.Equal(loopEnd, f.ForwardStep());
        Assert.Equal(expected, f.currentFrame, 4);
        // A position of -0.3 must still map to a mesh that can be indexed.
        Assert.InRange(f.FrameIndex, 0, frames - 1);
    }

    [Fact]
    public void A_looping_flag_at_ten_point_three_shows_frame_zero_and_goes_on_from_minus_point_three()
    {
        var rig = Build(10, f => { f.playSpeed = 2f; f.randomStartFrame = false; });
        Started(rig);
        rig.Flag.currentFrame = 9.8f;
        rig.Step(0.25f);
        Assert.Equal(-0.3f, rig.Flag.currentFrame, 4);
        Assert.Equal(0, rig.ShownFrame);
        rig.Step(0.25f);
        Assert.Equal(0.2f, rig.Flag.currentFrame, 4);
        Assert.Equal(0, rig.ShownFrame);
        // A step is 2 * 0.25 = half a frame: 0.2 goes to 0.7 and then to 1.2, which shows frame 1.
        rig.Step(0.25f);
        rig.Step(0.25f);
        Assert.Equal(1, rig.ShownFrame);
        Assert.True(rig.Flag.Enabled);
    }

    [Fact]
    public void Frames_play_in_child_order_at_the_play_speed()
    {
        // Eight frames a second at an eighth of a second a step: exactly one frame a step.
        var rig = Build(4, f => { f.playSpeed = 8f; f.randomStartFrame = false; });
        Started(rig);
        Assert.Equal(0, rig.ShownFrame);
        var shown = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            rig.Step(0.125f);
            shown.Add(rig.ShownFrame);
        }
        // The fourth step lands exactly on 4, the count, so the position returns to 0 without an
        // overshoot.
        Assert.Equal([1, 2, 3, 0, 1, 2], shown);
    }

    [Fact]
    public void An_unseen_flag_holds_its_frame()
    {
        var rig = Build(4, f => { f.playSpeed = 10f; f.randomStartFrame = false; });
        Started(rig);
        rig.Seen = false;
        // Started left the flag marked as seen; this empty pass clears that, or the first step
        // below would still advance it.
        rig.Render();
        for (int i = 0; i < 5; i++) rig.Step(0.1f);
        Assert.Equal(0f, rig.Flag.currentFrame);
        rig.Seen = true;
        // This step still works from the last unseen pass, and its own render marks the flag seen;
        // the second step moves it by 10 * 0.1 = 1 frame.
        rig.Step(0.1f);
        rig.Step(0.1f);
        Assert.Equal(1, rig.ShownFrame);
    }

    [Fact]
    public void A_non_looping_flag_stops_and_hides_after_one_pass()
    {
        var rig = Build(3, f => { f.playSpeed = 8f; f.randomStartFrame = false; f.loop = false; });
        Started(rig);
        for (int i = 0; i < 2; i++) rig.Step(0.125f);
        Assert.True(rig.Flag.Enabled);
        Assert.True(rig.Renderer.Enabled);
        Assert.Equal(2, rig.ShownFrame);
        // The position reaches 3, the count, which without looping ends the pass.
        rig.Step(0.125f);
        Assert.False(rig.Flag.Enabled);
        Assert.False(rig.Renderer.Enabled);
        float stoppedAt = rig.Flag.currentFrame;
        for (int i = 0; i < 3; i++) rig.Step(0.1f);
        Assert.Equal(stoppedAt, rig.Flag.currentFrame);

        rig.Flag.Play();
        rig.Step(0.1f);
        Assert.True(rig.Flag.Enabled);
        Assert.True(rig.Renderer.Enabled);
    }

    [Fact]
    public void Ping_pong_first_plays_backward_and_turns_at_both_ends()
    {
        var rig = Build(4, f => { f.pingPong = true; f.playSpeed = 8f; f.randomStartFrame = false; });
        Started(rig);
        var f = rig.Flag;
        // With pingPongToggle false the flag goes backward, from 1.5 to 0.5. Passing below 0 puts
        // the position at 0, which is why the step after the turn shows frame 1.
        f.currentFrame = 1.5f;
        var seen = new List<(int, bool)>();
        for (int i = 0; i < 9; i++)
        {
            rig.Step(0.125f);
            seen.Add((rig.ShownFrame, f.pingPongToggle));
        }
        // 0.5, then below 0 (turn), 1, 2, 3, 4 = the count (turn, back to 3), 2, 1, 0 (turn).
        Assert.Equal([(0, false), (0, true), (1, true), (2, true), (3, true), (3, false), (2, false), (1, false), (0, true)], seen);
    }

    [Fact]
    public void A_speed_range_and_loop_randomisation_draw_new_values_within_it()
    {
        // 15 to 25 frames a second at 0.1 s are 1.5 to 2.5 frames a step, so a flag of two frames
        // keeps reaching its loop end and 40 steps give many draws.
        var rig = Build(2, f =>
        {
            f.playSpeed = 20f;
            f.playSpeedRandom = 5f;
            f.randomSpeedLoop = true;
            f.randomRotateY = true;
            f.randomRotateLoop = true;
        });
        rig.Flag.Transform.LocalEulerAngles = new Vector3(10f, 0f, 20f);
        Started(rig);
        var speeds = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.Step(0.1f);
            speeds.Add(rig.Flag.currentSpeed);
            Assert.InRange(rig.Flag.currentSpeed, 15f, 25f);
            var e = rig.Flag.Transform.LocalEulerAngles;
            Assert.Equal(10f, e.X, 2);
            Assert.Equal(20f, e.Z, 2);
            Assert.Equal(MathF.Round(e.Y), e.Y, 2);
        }
        Assert.True(speeds.Count > 3, "each loop end should draw a new speed");
    }

    [Fact]
    public void Random_start_frames_are_always_frames_that_exist()
    {
        for (int seed = 0; seed < 30; seed++)
        {
            var rig = Build(3);
            // Reseeded before the first frame, so the start frame is drawn from this seed.
            rig.Engine.Random.Reseed(seed);
            Started(rig);
            Assert.InRange(rig.Flag.currentFrame, 0f, 2.99999f);
            Assert.NotEqual(-1, rig.ShownFrame);
        }
    }

    [Fact]
    public void A_container_without_frames_animates_nothing_and_does_not_fail()
    {
        var rig = Build(0, f => f.playSpeed = 5f);
        rig.Renderer.Mesh = MeshKit.Box(1f);
        var before = rig.Renderer.Mesh;
        for (int i = 0; i < 10; i++) rig.Step(0.1f);
        Assert.Same(before, rig.Renderer.Mesh);
        Assert.Equal(0, rig.Flag.meshCacheCount);
        Assert.Empty(rig.Engine.Log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Automatic_starts_are_staggered_by_the_shared_seed_and_the_seed_cycles()
    {
        FlagAnimatedMesh.updateSeed = 0f;
        var engine = new Engine();
        var flags = new List<FlagAnimatedMesh>();
        for (int i = 0; i < 3; i++)
        {
            var f = engine.Scenes.ActiveScene.Create("Flag " + i).AddComponent<FlagAnimatedMesh>();
            f.updateInterval = 0.0012f;
            f.playSpeed = 7f;
            flags.Add(f);
        }
        engine.Frame(0.0001f);
        // 0.0005 and 0.0010 are below the interval; the third reaches 0.0015 and resets the seed.
        Assert.Equal(0f, FlagAnimatedMesh.updateSeed);
        Assert.All(flags, f => Assert.True(f.IsInvoking(nameof(FlagAnimatedMesh.Play))));
        Assert.All(flags, f => Assert.Equal(0f, f.currentSpeed));
        // A flag is due at the interval plus the seed it was given: 0.0012 + 0.0005 = 0.0017 for
        // the first. currentSpeed stays 0 until Play runs, so it tells which flags have started.
        engine.Frame(0.0017f); // now 0.0018: flags due at 0.0017 and 0.0022 and 0.0027
        Assert.Equal([7f, 0f, 0f], flags.Select(f => f.currentSpeed));
        engine.Frame(0.0005f);
        Assert.Equal([7f, 7f, 0f], flags.Select(f => f.currentSpeed));
        engine.Frame(0.0005f);
        Assert.All(flags, f => Assert.Equal(7f, f.currentSpeed));
    }
}
