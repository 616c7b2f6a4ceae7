/*
 * Checks the player's locomotive: its start-up, wagon chain, steering along a rail, braking,
 * trigger contacts and headlight. A test lays the rails and the controller first, then creates the
 * locomotive with its fields set through a callback, and runs one frame so that start-up picks the
 * rail, the direction and the wagons. Later frames steer toward targetPosition, which follows from
 * the nearest rail point and the reach. Tests that need motion write currentSpeed themselves, as
 * no train screen is present.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Rail;

public sealed class TrainMoverTests : RailFixture
{
    /// <summary>
    /// Wagons line up on the world X axis, on the lower side when running forward and on the higher
    /// side otherwise, although the locomotive faces +X in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void Wagons_are_placed_along_x_behind_the_rear_coupling_and_coupled_in_order(bool forward, float side)
    {
        var rail = Rail("rail", Straight(20, 20f));
        Controller(forward, 1, (1, rail));
        var loco = Locomotive(new Vector3(100f, 2f, 3f), FacingPlusX, m =>
        {
            m.wagonku = WagonTemplate("Kereta", 4f);
            m.JumlahGerbong = 3;
        });

        Frames(1);

        var joint = loco.BackJoint!.Transform.Position;
        // Distances from the rear coupling for a template made with 4: the first is 2.2, and each
        // next one is 4.25 further.
        float[] offsets = { 2.2f, 6.45f, 10.7f };
        Assert.Equal(3, loco.Wagons.Count);
        for (int i = 0; i < 3; i++)
        {
            var w = loco.Wagons[i];
            var expected = joint + new Vector3(side * offsets[i], 0f, 0f);
            Assert.True(Vector3.Distance(expected, w.Transform.Position) < 1e-3f, $"wagon {i} at {w.Transform.Position}, expected {expected}");
            Assert.Same(loco.ParentFolder!.Transform, w.Transform.Parent);
            Assert.True(GameMath.Angle(loco.Transform.Rotation, w.Transform.Rotation) < 0.01f);
        }
        // Each wagon's Sambungan is the coupling it hangs on: the locomotive's for the first, then
        // the BackJoint of the wagon ahead.
        Assert.Same(loco.BackJoint, loco.Wagons[0].GetComponent<Wagon>()!.Sambungan);
        Assert.Same(loco.Wagons[0].GetComponent<Wagon>()!.BackJoint, loco.Wagons[1].GetComponent<Wagon>()!.Sambungan);
        Assert.Same(loco.Wagons[1].GetComponent<Wagon>()!.BackJoint, loco.Wagons[2].GetComponent<Wagon>()!.Sambungan);
    }

    /// <summary>
    /// Stored numbers count from 1, so 4 picks G4. Both 0 and 7 fall outside the six packaged
    /// wagons and leave the wagon set on the locomotive in place.
    /// </summary>
    [Theory]
    [InlineData(4, "G4")]
    [InlineData(1, "G1")]
    [InlineData(0, "Scene")]
    [InlineData(7, "Scene")]
    public void The_stored_wagon_choice_picks_from_the_packaged_wagons_in_their_order(int wagonId, string expected)
    {
        // The packaged wagons and the stored choice must be there before the locomotive's first
        // frame, which makes the pick and builds the chain from it.
        for (int i = 1; i <= 6; i++) Engine.Resources.Register("Gerbong/G" + i, WagonTemplate("G" + i, 5f));
        Store.SetInt(StoreKeys.WagonID, wagonId);
        var rail = Rail("rail", Straight(5, 20f));
        Controller(true, 1, (1, rail));
        var loco = Locomotive(Vector3.Zero, FacingPlusX, m => m.wagonku = WagonTemplate("Scene", 5f));

        Frames(1);

        Assert.Equal(6, loco.Gerbong.Length);
        Assert.Equal(expected, loco.wagonku!.Name);
        Assert.Equal(expected, Assert.Single(loco.Wagons).Name);
    }

    [Fact]
    public void Start_takes_the_rail_of_the_origin_tile_and_the_trip_direction()
    {
        // This rail lies 1000 units away and is assigned to the locomotive, so the test fails if
        // start-up keeps it instead of taking the controller's rail for tile 3.
        var sceneRail = Rail("scene", Straight(5, 20f, x0: 1000f));
        var tile3 = Rail("tile3", Straight(5, 20f));
        Controller(false, 3, (3, tile3));
        var loco = Locomotive(new Vector3(43f, 0f, 0f), FacingPlusX, m => m.trainManager = sceneRail);

        Frames(1);

        Assert.Same(tile3, loco.trainManager);
        Assert.False(loco.Forward);
        // posisiX holds the number of the origin tile here, not the locomotive's X of 43.
        Assert.Equal(3d, loco.posisiX);
        // Nearest point is 2 (x = 40), within reach, so the next one toward lower numbers is the target.
        Assert.Equal(1, loco.currentWaypoint);
    }

    [Fact]
    public void The_train_follows_a_curved_rail_and_its_wagons_keep_their_couplings()
    {
        // A half circle of radius 60 about (0, 0, 60), points 6 units apart, entered heading +X.
        const float radius = 60f, spacing = 6f;
        // The half circle is about 188.5 units long, so 31 steps of 6 fit. The points that follow
        // run straight toward -X from its far end at (0, 0, 120).
        int arcPoints = (int)(MathF.PI * radius / spacing);
        var centre = new Vector3(0f, 0f, radius);
        var points = Enumerable.Range(0, arcPoints + 1).Select(i => OnCircle(i * spacing / radius))
            .Concat(Enumerable.Range(1, 20).Select(i => OnCircle(MathF.PI) - Vector3.UnitX * (i * spacing)));
        var rail = Rail("curve", points);
        Controller(true, 1, (1, rail));
        var loco = Locomotive(Vector3.Zero, FacingPlusX, m =>
        {
            m.wagonku = WagonTemplate("Kereta", 8f);
            m.JumlahGerbong = 4;
            m.waypointActivationDistance = 5f;
        });
        Frames(1);
        var wagons = loco.Wagons.Select(w => w.GetComponent<Wagon>()!).ToArray();
        // The gaps after the first frame serve as the baseline, so the check measures stretch and
        // not the built-in distance between a wagon's centre and its coupling.
        var gaps = wagons.Select(w => Vector3.Distance(w.Transform.Position, w.Sambungan!.Transform.Position)).ToArray();

        float worstRail = 0f, worstGap = 0f;
        Frames(Seconds(25f), () =>
        {
            // Holding 10 for 25 seconds covers about 250 units, enough to clear the half circle
            // and go well onto the straight.
            loco.currentSpeed = 10f;
            // The radius check applies where X is above 1. The wagons start at negative X and the
            // rail ends in a straight there, so distance to the centre means nothing in those
            // places.
            foreach (var t in wagons.Select(w => w.Transform).Append(loco.Transform))
                if (t.Position.X > 1f) worstRail = MathF.Max(worstRail, MathF.Abs(Vector3.Distance(t.Position, centre) - radius));
            for (int i = 0; i < wagons.Length; i++)
                worstGap = MathF.Max(worstGap, MathF.Abs(Vector3.Distance(wagons[i].Transform.Position, wagons[i].Sambungan!.Transform.Position) - gaps[i]));
        });

        Assert.True(loco.Transform.Position.X < -20f, $"the train did not come round the curve: {loco.Transform.Position}");
        Assert.True(worstRail < 1f, $"a vehicle left the curve by {worstRail}");
        Assert.True(worstGap < 0.5f, $"a coupling stretched by {worstGap}");
        Assert.All(wagons, w => Assert.Equal(10f, w.movementSpeed));

        Vector3 OnCircle(float a) => new(radius * MathF.Sin(a), 0f, radius - radius * MathF.Cos(a));
    }

    [Fact]
    public void On_a_rail_with_points_closer_than_twice_the_reach_the_train_never_turns_back()
    {
        // The nearest point is taken every frame: between points twice the reach apart or more, the
        // point just passed becomes the target again at the midpoint and the train swerves.
        var rail = Rail("rail", Straight(70, 36f));
        // With points 36 apart the midpoint is 18 from both. A reach above 18 therefore still
        // covers the passed point when the next one becomes the nearest, and the target keeps
        // moving ahead.
        Controller(true, 1, (1, rail));
        var loco = Locomotive(new Vector3(5f, 0f, 0f), FacingPlusX);
        float worst = 0f, lastX = 5f;
        bool backward = false;

        Frames(Seconds(40f), () =>
        {
            // 30 for 40 seconds is 1200 units, while the rail is 2484 long, so wrapping at its end
            // cannot disturb the result.
            loco.currentSpeed = 30f;
            worst = MathF.Max(worst, GameMath.Angle(Vector3.UnitX, loco.Transform.Forward));
            // The flag stays set once any frame has gone back, even if the train recovers later.
            backward |= loco.Transform.Position.X < lastX;
            lastX = loco.Transform.Position.X;
        });

        Assert.False(backward);
        Assert.True(worst < 1f, $"turned {worst} degrees off the track");
        Assert.True(loco.Transform.Position.X > 1100f, $"only reached {loco.Transform.Position}");
    }

    [Fact]
    public void At_rest_without_braking_the_locomotive_neither_turns_nor_moves_but_wagons_get_speed_zero()
    {
        var rail = Rail("rail", Straight(5, 50f));
        Controller(true, 1, (1, rail));
        // The locomotive stands 40 degrees off the track and 5 units beside it, so any steering at
        // rest would change its rotation.
        var turned = GameMath.Euler(0f, 40f, 0f);
        var loco = Locomotive(new Vector3(70f, 0f, 5f), turned, m => m.wagonku = WagonTemplate("Kereta", 5f));
        Frames(1);
        var wagon = loco.Wagons[0].GetComponent<Wagon>()!;
        var wagonPos = wagon.Transform.Position;
        // A speed is planted so that the zero below has to be written by the locomotive. The
        // unchanged wagon position shows that the wagon did not travel on it.
        wagon.movementSpeed = 7f;

        Frames(30);

        Assert.Equal(new Vector3(70f, 0f, 5f), loco.Transform.Position);
        Assert.True(GameMath.Angle(turned, loco.Transform.Rotation) < 1e-3f);
        Assert.Equal(0f, wagon.movementSpeed);
        Assert.Equal(wagonPos, wagon.Transform.Position);
    }

    [Fact]
    public void Braking_pulls_the_speed_to_zero_at_five_per_second()
    {
        var rail = Rail("rail", Straight(50, 20f));
        Controller(true, 1, (1, rail));
        var loco = Locomotive(new Vector3(10f, 0f, 0f), FacingPlusX, m => m.braking = true);
        Frames(1);
        // Set after the first frame, so the count starts from a known 10: one second leaves about
        // 5, and the next 1.5 would take off 7.5, which shows that the speed stops at zero and
        // does not go negative.
        loco.currentSpeed = 10f;

        Frames(Seconds(1f));
        Assert.InRange(loco.currentSpeed, 4.9f, 5.1f);
        Frames(Seconds(1.5f));
        Assert.Equal(0f, loco.currentSpeed);
    }

    /// <summary>
    /// Forward from point 2 the next number is 3, past the end, and becomes 0. Backward from point
    /// 0 it is -1 and becomes 2. The AI train instead ends its run with -1.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0)]
    [InlineData(false, 0, 2)]
    public void Running_past_either_end_of_the_rail_wraps_to_the_other_end(bool forward, int startPoint, int expected)
    {
        var rail = Rail("rail", Straight(3, 100f));
        Controller(forward, 1, (1, rail));
        var loco = Locomotive(new Vector3(startPoint * 100f + 1f, 0f, 0f), FacingPlusX);

        Frames(1);

        Assert.Equal(expected, loco.currentWaypoint);
        Assert.Equal(rail.pathPoint[expected].Transform.Position, loco.targetPosition);
    }

    [Fact]
    public void A_destroyed_rail_point_is_not_taken_as_the_target()
    {
        var rail = Rail("rail", Straight(4, 100f));
        Controller(true, 1, (1, rail));
        // The point is destroyed and a frame runs before the locomotive exists, so start-up
        // already meets the gap. Its slot stays in the list, which keeps the numbers of the other
        // points.
        Engine.Destroy(rail.pathPoint[2]);
        Frames(1);
        var loco = Locomotive(new Vector3(101f, 0f, 0f), FacingPlusX);

        Frames(1);

        // Point 1 is reached, point 2 is gone: the target stays at point 1.
        Assert.Equal(2, loco.currentWaypoint);
        Assert.Equal(rail.pathPoint[1].Transform.Position, loco.targetPosition);
    }

    public enum Contact { Finish, SensorToTile2, SensorToTile0, OtherTag }

    /// <summary>
    /// A Finish contact sets the flag and keeps the wagons. A Sensor drops the wagons even for tile
    /// 0, which has no rail here, so the locomotive stays on rail1. Other tags change nothing.
    /// </summary>
    [Theory]
    [InlineData(Contact.Finish, true, "rail1", 2)]
    [InlineData(Contact.SensorToTile2, false, "rail2", 0)]
    [InlineData(Contact.SensorToTile0, false, "rail1", 0)]
    [InlineData(Contact.OtherTag, false, "rail1", 2)]
    public void Trigger_contact_sets_the_finish_flag_or_switches_rail_and_drops_the_wagons(Contact contact, bool finish, string rail, int wagons)
    {
        var rail1 = Rail("rail1", Straight(10, 20f));
        var rail2 = Rail("rail2", Straight(10, 20f, x0: 4000f));
        Controller(true, 1, (1, rail1), (2, rail2));
        var loco = Locomotive(new Vector3(50f, 0f, 0f), FacingPlusX, m =>
        {
            m.wagonku = WagonTemplate("Kereta", 5f);
            m.JumlahGerbong = 2;
        });
        // The wagons must exist before the trigger appears, or a count of zero would prove
        // nothing.
        Frames(1);
        var box = TriggerBox("volume", contact switch { Contact.Finish => "Finish", Contact.OtherTag => "Car", _ => "Sensor" },
            new Vector3(58f, 0f, 0f), new Vector3(4f, 4f, 4f));
        // The sensor's SceneLoader carries the number of the tile whose rail comes next.
        if (contact is Contact.SensorToTile2 or Contact.SensorToTile0)
            box.GameObject.AddComponent<SceneLoader>().nextSceneID = contact == Contact.SensorToTile2 ? 2 : 0;

        Frames(3);

        Assert.Equal(finish, loco.Finish);
        Assert.Equal(rail, loco.trainManager!.Name);
        Assert.Equal(wagons, loco.Wagons.Count);
        if (contact is Contact.SensorToTile2 or Contact.SensorToTile0) Assert.Same(box.GameObject, loco.Tanda);
    }

    [Fact]
    public void Removed_wagons_stay_five_seconds_then_go_and_a_new_chain_can_be_built()
    {
        var rail = Rail("rail", Straight(10, 20f));
        Controller(true, 1, (1, rail));
        var loco = Locomotive(new Vector3(10f, 0f, 0f), FacingPlusX, m =>
        {
            m.wagonku = WagonTemplate("Kereta", 5f);
            m.JumlahGerbong = 3;
        });
        Frames(1);
        // A copy is needed because DestroyWagons empties the list at once, while the objects live
        // on for five seconds.
        var old = loco.Wagons.ToArray();

        loco.DestroyWagons();
        Assert.Empty(loco.Wagons);
        // The new chain is built while the old wagons still exist. The last check makes sure that
        // the delayed removal takes the old ones and spares these.
        loco.SpawnWagon();
        Assert.Equal(3, loco.Wagons.Count);

        Frames(Seconds(4.9f));
        Assert.All(old, w => Assert.False(w.IsDestroyed));
        Frames(Seconds(0.2f));
        Assert.All(old, w => Assert.True(w.IsDestroyed));
        Assert.All(loco.Wagons, w => Assert.False(w.IsDestroyed));
    }

    [Fact]
    public void The_headlight_button_toggles_the_lamp_object()
    {
        var rail = Rail("rail", Straight(3, 20f));
        Controller(true, 1, (1, rail));
        var lamp = Engine.CreateObject("Lampu");
        // The lamp starts switched off to match the first press, which is expected to turn it on.
        lamp.SetActive(false);
        var loco = Locomotive(Vector3.Zero, FacingPlusX, m => m.Lampu = lamp);
        Frames(1);

        loco.TombolLampu();
        Assert.True(loco.isLampu);
        Assert.True(lamp.ActiveSelf);
        loco.TombolLampu();
        Assert.False(loco.isLampu);
        Assert.False(lamp.ActiveSelf);
    }
}
