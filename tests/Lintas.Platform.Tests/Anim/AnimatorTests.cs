/*
 * Checks Animator by posing a small figure in a real Engine and reading back the transforms of its
 * children. The constructor builds the figure and its four states anew for each test, as xUnit
 * makes one instance per test. Tests pick a state, run frames through Seconds and compare the pose
 * with values worked out from the clip's keys. Start times passed to Play and CrossFade are
 * fractions of a clip, while Seconds takes engine time. The allocation test uses figures from
 * SleepingFigure instead and measures them with BytesOf.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Anim;

public class AnimatorTests
{
    readonly Engine _engine = new();
    readonly Animator _animator;
    readonly Transform _arm;

    // A figure with an "Arm" child: "idle" holds it at the origin, "reach" slides it from x 0 to 10 over
    // one second and turns it 90° about Y, "wave" (2 s, looping) swings it up, "sit" runs once and goes back to idle.
    public AnimatorTests()
    {
        var go = _engine.Scenes.ActiveScene.Create("Figure");
        _arm = go.CreateChild("Arm").Transform;
        _animator = go.AddComponent<Animator>();
        // The first state added is the one the figure starts in. Its constant key at the origin
        // gives a fade to idle a position to pull the arm back to.
        _animator.AddState("idle", new AnimationClip("idle").AddPosition("Arm", (0f, Vector3.Zero), (1f, Vector3.Zero)));
        _animator.AddState("reach", new AnimationClip("reach", loop: false)
            .AddPosition("Arm", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)))
            .AddRotation("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0))));
        _animator.AddState("wave", new AnimationClip("wave").AddPosition("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)), (2f, Vector3.Zero)));
        var sit = _animator.AddState("sit", new AnimationClip("sit", loop: false).AddPosition("Arm", (0f, new Vector3(0, -1, 0)), (0.5f, new Vector3(0, -1, 0))));
        sit.ExitTo = "idle";
        sit.ExitFade = 0.2f;
    }

    /// <summary>
    /// Rounding keeps a float product that lands just under a whole number from losing a frame;
    /// 0.25 gives 15 frames.
    /// </summary>
    void Seconds(float s)
    {
        int frames = (int)MathF.Round(s * 60);
        for (int i = 0; i < frames; i++) _engine.Frame(1f / 60);
    }

    [Fact]
    public void Starts_in_the_first_state_and_play_switches_with_interpolated_keys()
    {
        Seconds(0.1f);
        Assert.Equal("idle", _animator.GetCurrentStateName());
        _animator.Play("reach");
        Seconds(0.25f);
        Assert.Equal("reach", _animator.GetCurrentStateName());
        // A quarter of the one-second clip has run: x is 10 * 0.25 = 2.5 and the turn 90 * 0.25 =
        // 22.5 degrees.
        Assert.Equal(2.5f, _arm.LocalPosition.X, 3);
        Assert.Equal(22.5f, GameMath.Angle(Quaternion.Identity, _arm.LocalRotation), 2);
        Seconds(1f);                                  // not looping: holds the last key
        Assert.Equal(10f, _arm.LocalPosition.X, 3);
        Assert.True(_animator.GetCurrentStateInfo().NormalizedTime >= 1f);
    }

    [Fact]
    public void Playing_the_running_state_keeps_it_going_unless_a_time_is_given()
    {
        _animator.Play("wave");
        Seconds(0.5f);
        _animator.Play("wave");
        Seconds(0.25f);
        // 0.75 s of a 2 s clip is 0.375; had the second Play restarted it, this would read 0.125.
        Assert.Equal(0.375f, _animator.GetCurrentStateInfo().NormalizedTime, 3);
        _animator.Play("wave", 0, 0.5f);              // restart at the top of the swing
        // No frame runs in between: Play with a time must write the pose at once. Half of 2 s is
        // the key at 1 s, where y is 4.
        Assert.Equal(4f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Halfway_through_a_cross_fade_the_pose_is_halfway_between_the_states()
    {
        _animator.Play("reach", 0, 1f);               // at the end of reach: x 10, turned 90°
        Seconds(0.1f);
        _animator.CrossFade("idle", 0.5f);            // half of reach's 1 s length
        // This is half of the fade. Until it ends, the state being left still counts as current
        // and the target as next. Idle has no rotation key, yet the angle must halve, so the arm
        // fades back to its unturned rest.
        Seconds(0.25f);
        Assert.True(_animator.IsInTransition());
        Assert.Equal("reach", _animator.GetCurrentStateName());
        Assert.Equal("idle", _animator.GetNextStateInfo().Name);
        Assert.Equal(5f, _arm.LocalPosition.X, 2);
        Assert.Equal(45f, GameMath.Angle(Quaternion.Identity, _arm.LocalRotation), 1);
        Seconds(0.25f);
        Assert.False(_animator.IsInTransition());
        Assert.Equal("idle", _animator.GetCurrentStateName());
        Assert.Equal(0f, _arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Cross_fade_can_enter_the_new_state_part_way_through()
    {
        Seconds(0.1f);
        _animator.CrossFade("wave", 0f, 0, 0.25f);    // no fade: at once, a quarter into the swing
        Assert.Equal("wave", _animator.GetCurrentStateName());
        Seconds(1f / 60);
        // One frame of 1/60 s adds 1/120 of the 2 s clip. At 4 units per second y is then 4 * 2 *
        // 0.2583, about 2.07.
        Assert.Equal(0.25f + 1f / 120, _animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(4f * 2f * (0.25f + 1f / 120), _arm.LocalPosition.Y, 3); // rises 4 per second over the first second
    }

    [Fact]
    public void A_one_shot_state_fades_back_to_its_exit_state()
    {
        _animator.Play("sit");
        // Sit lasts 0.5 s, so it still runs at 0.3 s; by 0.8 s it has ended and the fade to idle
        // is over too.
        Seconds(0.3f);
        Assert.Equal("sit", _animator.GetCurrentStateName());
        Assert.Equal(-1f, _arm.LocalPosition.Y, 3);
        Seconds(0.5f);
        Assert.Equal("idle", _animator.GetCurrentStateName());
        Assert.Equal(0f, _arm.LocalPosition.Y, 3);
    }

    [Fact]
    public void Disabling_freezes_the_pose_and_time()
    {
        _animator.Play("reach");
        Seconds(0.5f);
        _animator.Enabled = false;
        // If time ran on while disabled, the clip would reach its end here and x would read 10
        // after switching back on.
        Seconds(0.5f);
        Assert.Equal(5f, _arm.LocalPosition.X, 3);
        _animator.Enabled = true;
        Seconds(0.25f);
        Assert.Equal(7.5f, _arm.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_state_is_logged_and_changes_nothing()
    {
        _animator.Play("wave");
        Seconds(0.1f);
        _animator.CrossFade("dance", 0.1f);
        _animator.Play("dance");
        Assert.Equal("wave", _animator.GetCurrentStateName());
        Assert.False(_animator.IsInTransition());
        Assert.Equal(2, _engine.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("'dance'")));
    }

    /// <summary>
    /// The value blends between its two neighbouring clips: 0.75 lies halfway from 0.5 (0 degrees)
    /// to 1 (30 degrees), giving 15.
    /// </summary>
    [Theory]
    [InlineData(0f, -30f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 15f)]
    [InlineData(1f, 30f)]
    public void Float_parameter_blends_between_clips(float steer, float expectedYaw)
    {
        var go = _engine.Scenes.ActiveScene.Create("Driver");
        var head = go.CreateChild("Head").Transform;
        var anim = go.AddComponent<Animator>();
        // Both keys hold the same yaw, so the result depends on the parameter and not on the time.
        AnimationClip Pose(string name, float yaw) => new AnimationClip(name).AddRotation("Head", (0f, new Vector3(0, yaw, 0)), (1f, new Vector3(0, yaw, 0)));
        anim.AddState("steer", Pose("left", -30))
            .AddBlend("Steer", 0f, Pose("left", -30))
            .AddBlend("Steer", 0.5f, Pose("centre", 0))
            .AddBlend("Steer", 1f, Pose("right", 30));
        anim.SetFloat("Steer", steer);
        Seconds(0.1f);
        // Turns an Euler reading such as 330 into the signed -30 that the cases expect.
        float yaw = GameMath.DeltaAngle(0, head.LocalEulerAngles.Y);
        Assert.Equal(expectedYaw, yaw, 1);
    }

    [Fact]
    public void A_pose_interval_writes_the_pose_every_few_frames_while_time_runs_on_at_full_rate()
    {
        Seconds(0.1f);
        _animator.Play("reach");
        _animator.PoseInterval = 4;
        var seen = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            _engine.Frame(1f / 60);
            seen.Add(_arm.LocalPosition.X);
        }
        // A new pose every fourth frame (the first may wait up to three frames for its turn), each where a full-rate pose would be.
        int changes = 0;
        for (int i = 1; i < seen.Count; i++) if (seen[i] != seen[i - 1]) changes++;
        // 24 frames hold six pose writes. If the first falls on frame 1 it is not seen as a change
        // and five are left; if it falls on frame 4 all six count.
        Assert.InRange(changes, 5, 6);
        Assert.Equal(24f / 60f, _animator.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.InRange(seen[^1], 10f * 19f / 60f, 10f * 24f / 60f + 0.001f);
        _animator.PoseInterval = 0; // below one means every frame
        Assert.Equal(1, _animator.PoseInterval);
    }

    [Fact]
    public void A_clip_that_gains_keys_after_posing_poses_and_times_with_them()
    {
        var leg = _arm.Parent!.GameObject.CreateChild("Leg").Transform;
        var kick = new AnimationClip("kick", loop: false).AddPosition("Leg", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 2)));
        _animator.AddState("kick", kick);
        _animator.Play("wave");
        Seconds(0.5f);
        Assert.Equal(2f, _arm.LocalPosition.Y, 3);
        Assert.Equal(2f, _animator.GetCurrentStateInfo().Length, 3);

        // The clip playing gains a curve for the leg whose last key is later.
        var wave = new AnimationClip("wave2");
        wave.AddPosition("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)), (2f, Vector3.Zero));
        _animator.AddState("wave2", wave);
        _animator.Play("wave2");
        Seconds(0.5f);
        // The clip has been posed already, so a binding or length kept from then would be out of
        // date: the new last key at 4 s must count at once.
        wave.AddPosition("Leg", (0f, Vector3.Zero), (4f, new Vector3(0, 0, 8)));
        Assert.Equal(4f, _animator.GetCurrentStateInfo().Length, 3);
        // A quarter of the new 4 s length is 1 s: the leg is at 8 / 4 = 2 and the arm at its peak
        // of 4. With the old length it would be 0.5 s and the arm at 2.
        _animator.Play("wave2", 0, 0.25f);
        Assert.Equal(2f, leg.LocalPosition.Z, 3);
        Assert.Equal(4f, _arm.LocalPosition.Y, 3);
    }
    /// <summary>A figure under a switched-off holder, playing "reach" from the start.</summary>
    (GameObject Holder, Animator Anim, Transform Arm) SleepingFigure(string name)
    {
        var holder = _engine.Scenes.ActiveScene.Create(name);
        holder.SetActive(false);
        var go = holder.CreateChild("Figure");
        var arm = go.CreateChild("Arm").Transform;
        var anim = go.AddComponent<Animator>();
        anim.AddState("reach", new AnimationClip(name + " reach", loop: false).AddPosition("Arm", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0))));
        anim.AddState("wave", new AnimationClip(name + " wave").AddRotation("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0))));
        return (holder, anim, arm);
    }

    static long BytesOf(Action a)
    {
        // The counter covers the current thread alone, and the caller creates the delegate before
        // the first reading, so neither other threads nor the lambda adds to the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_prebound_figure_switched_on_poses_as_an_unbound_one_without_allocating()
    {
        Seconds(0.1f);
        // The same path once first, so the code and the engine's lists are warm.
        var warm = SleepingFigure("warm");
        warm.Anim.Prebind();
        warm.Holder.SetActive(true);
        Seconds(0.1f);
        warm.Holder.SetActive(false);
        Seconds(0.1f);

        var plain = SleepingFigure("plain");
        var bound = SleepingFigure("bound");
        bound.Anim.Prebind();
        Assert.False(bound.Anim.GameObject.ActiveInHierarchy);

        // Activation and the first frame are measured together, as the plain figure binds in this
        // span while the prebound one has that behind it.
        long plainBytes = BytesOf(() => { plain.Holder.SetActive(true); _engine.Frame(1f / 60); });
        var plainFirst = plain.Arm.LocalPosition;
        long boundBytes = BytesOf(() => { bound.Holder.SetActive(true); _engine.Frame(1f / 60); });
        var boundFirst = bound.Arm.LocalPosition;
        Assert.True(plainBytes > 0, "binding on first play allocates: the comparison shows nothing");
        Assert.Equal(0, boundBytes);
        // The same pose on its first frame, then playing on.
        Assert.Equal(plainFirst, boundFirst);
        Seconds(0.5f);
        Assert.True(bound.Arm.LocalPosition.X > boundFirst.X + 1f);
    }
}
