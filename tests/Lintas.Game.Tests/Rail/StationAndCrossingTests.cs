/*
 * Tests the station strip and the level crossings. The strip tests build 17 entries and a scene
 * controller, then change the controller's tile position and check which entries are shown and
 * green. The crossing tests build barriers with two animator states, drive a kinematic vehicle
 * along X through trigger boxes, and read the barriers' states, the blocking object and the
 * warning sound. Two crossing tests use a PalangSensor fixed at the crossing, and the third a
 * KAManager riding on the train. Results appear after frames have run, so every check follows
 * Frames or Drive.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Rail;

public sealed class StationAndCrossingTests : RailFixture
{
    // ---- station strip -----------------------------------------------------------------------

    /// <summary>17 hidden entries (0 unused), each a white image with two children.</summary>
    (StasiunManager Strip, GameObject[] Entries) StationStrip(bool forward, double origin, double destination)
    {
        // The strip is never handed this controller; it has to find it by itself and expose it as
        // gameManager. Controller starts the current tile, posisiZ, at the origin, and the
        // destination goes into posisiY.
        var gm = Controller(forward, origin);
        gm.posisiY = destination;
        var screen = Engine.CreateObject("TrainScreen");
        var entries = new GameObject[17];
        for (int k = 0; k < entries.Length; k++)
        {
            var e = screen.CreateChild("Stasiun" + k);
            e.AddComponent<Image>().Color = ColorRgba.White;
            e.CreateChild("Name");
            e.CreateChild("Line");
            e.SetActive(false);
            entries[k] = e;
        }
        var strip = screen.AddComponent<StasiunManager>();
        // The list index is the station number, so entry 0 is needed as a filler to put station 1
        // at index 1.
        strip.Stasiuns.AddRange(entries);
        return (strip, entries);
    }

    static bool Green(GameObject e) => e.GetComponent<Image>()!.Color == ColorRgba.Green;

    /// <summary>
    /// The same stations 3 to 7 are travelled in both directions. The green origin changes ends,
    /// but the entry without its line stays 7, since that depends on the highest number and not on
    /// the destination.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 7, 7)]
    [InlineData(false, 7, 3, 7)]
    public void The_strip_shows_the_trip_with_the_origin_green_and_the_highest_station_without_its_line(bool forward, int origin, int destination, int highest)
    {
        var (_, entries) = StationStrip(forward, origin, destination);

        Frames(1);

        int low = Math.Min(origin, destination), high = Math.Max(origin, destination);
        for (int k = 1; k <= 16; k++)
        {
            Assert.Equal(k >= low && k <= high, entries[k].ActiveSelf);
            Assert.Equal(k == origin, Green(entries[k]));
            // Child 1 is the line. ActiveSelf is the object's own flag, so the check also holds
            // for entries that are hidden.
            Assert.Equal(k != highest, entries[k].Transform.GetChild(1).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Reaching_a_tile_turns_its_station_green_once_and_passed_stations_stay_green()
    {
        var (strip, entries) = StationStrip(true, 3, 7);
        Frames(1);

        // Moves the trip from tile 3 to tile 4. Station 3 must keep its colour, while station 5
        // has not been reached yet.
        strip.gameManager!.posisiZ = 4;
        Frames(1);
        Assert.True(Green(entries[3]));
        Assert.True(Green(entries[4]));
        Assert.False(Green(entries[5]));

        // Only a change of tile colours: a frame on the same tile leaves a repainted entry alone.
        entries[4].GetComponent<Image>()!.Color = ColorRgba.White;
        Frames(1);
        Assert.False(Green(entries[4]));
        // The strip remembers the tile it last coloured; a frame in which posisiZ equals it
        // repaints nothing.
        Assert.Equal(4d, strip._posisiZ);
    }

    // ---- crossings ---------------------------------------------------------------------------

    /// <summary>A barrier whose animator starts in "KAclose" (so opening is visible), with a warning sound.</summary>
    static GameObject Barrier(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        // The clips below rotate a child by this name, so it has to be called "Arm".
        go.CreateChild("Arm");
        var anim = go.AddComponent<Animator>();
        anim.AddState(Crossing.CloseState, new AnimationClip(Crossing.CloseState, loop: false).AddRotation("Arm", (0f, new Vector3(0, 0, 90)), (1f, Vector3.Zero)));
        anim.AddState(Crossing.OpenState, new AnimationClip(Crossing.OpenState, loop: false).AddRotation("Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90))));
        var bell = go.AddComponent<AudioSource>();
        bell.Clip = ClipSynth.Beep("warning");
        bell.Loop = true;
        return go;
    }

    /// <summary>
    /// Gives the state the animator is in, not the arm's angle, so a check passes as soon as the
    /// state switches, before the one-second clip ends.
    /// </summary>
    static string State(GameObject barrier) => barrier.GetComponent<Animator>()!.GetCurrentStateName();

    /// <summary>A kinematic body with a box, tagged on the body or on the box, moved by the test along X.</summary>
    GameObject Vehicle(string name, string tag, Vector3 at, bool tagOnBox = false, bool trigger = false)
    {
        var go = Engine.CreateObject(name);
        // Kept inactive until body, box and tag are in place, so that the vehicle enters the
        // physics complete.
        go.SetActive(false);
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var boxObject = go.CreateChild(name + " box");
        var box = boxObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 3f, 2f);
        box.IsTrigger = trigger;
        (tagOnBox ? boxObject : go).Tag = tag;
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Moves forward in steps of 20/60, a third of a unit a frame, so the 4 unit long box cannot
    /// jump over a sensor. If the vehicle is already at or past toX, just the two closing frames
    /// run, which give the last contacts time to be handled.
    /// </summary>
    void Drive(GameObject vehicle, float toX, float speed = 20f)
    {
        while (vehicle.Transform.Position.X < toX)
        {
            vehicle.Transform.Position += new Vector3(speed * Dt, 0f, 0f);
            Engine.Frame(Dt);
        }
        Frames(2);
    }

    /// <summary>
    /// Closing follows the player's entry and opening follows the exit of a "KAopen" body, whether
    /// the player tag sits on the body or on its box.
    /// </summary>
    [Theory]
    [InlineData(false)] // a train: the tag on the body, its box below
    [InlineData(true)]  // the tag on the collider itself
    public void A_player_entering_the_crossing_sensor_closes_it_and_a_KAopen_body_leaving_opens_it(bool tagOnBox)
    {
        var crossing = Engine.CreateObject("Crossing");
        var p1 = Barrier(crossing, "Palang1");
        var p2 = Barrier(crossing, "Palang2");
        var blocker = crossing.CreateChild("Blocker");
        blocker.SetActive(false);
        var sensorBox = TriggerBox("PalangSensor", "Untagged", new Vector3(0f, 0f, 0f), new Vector3(6f, 4f, 6f), crossing.Transform);
        var sensor = sensorBox.GameObject.AddComponent<PalangSensor>();
        sensor.Palang1 = p1;
        sensor.Palang2 = p2;
        sensor.Blocker = blocker;
        Frames(1);
        // The barriers start in the closed state, so finding them open after one frame shows that
        // the sensor opened them.
        Assert.Equal(Crossing.OpenState, State(p1));
        Assert.Equal(Crossing.OpenState, State(p2));
        Assert.Same(p1.GetComponent<AudioSource>(), sensor.audioSource);

        var player = Vehicle("Player car", "Player", new Vector3(-20f, 0f, 0f), tagOnBox);
        // The box reaches 2 units and the sensor 3 units from their centres along X, so contact
        // lasts from x -5 to x 5 and the car stops here inside the sensor.
        Drive(player, 0f);
        Assert.Equal(Crossing.CloseState, State(p1));
        Assert.Equal(Crossing.CloseState, State(p2));
        Assert.True(blocker.ActiveSelf);
        Assert.True(sensor.audioSource!.IsPlaying);

        // The player leaving opens nothing; the body tagged "KAopen" (the train's tail) does.
        Drive(player, 20f);
        Assert.Equal(Crossing.CloseState, State(p1));
        var tail = Vehicle("Tail", "KAopen", new Vector3(-20f, 0f, 0f));
        Drive(tail, 20f);
        Assert.Equal(Crossing.OpenState, State(p1));
        Assert.Equal(Crossing.OpenState, State(p2));
        Assert.False(blocker.ActiveSelf);
        Assert.False(sensor.audioSource.IsPlaying);
    }

    [Fact]
    public void The_player_in_a_road_vehicle_entering_the_crossing_sensor_leaves_the_road_open()
    {
        var crossing = Engine.CreateObject("Crossing");
        var p1 = Barrier(crossing, "Palang1");
        var p2 = Barrier(crossing, "Palang2");
        var blocker = crossing.CreateChild("Blocker");
        blocker.SetActive(false);
        var sensorBox = TriggerBox("PalangSensor", "Untagged", new Vector3(0f, 0f, 0f), new Vector3(6f, 4f, 6f), crossing.Transform);
        var sensor = sensorBox.GameObject.AddComponent<PalangSensor>();
        (sensor.Palang1, sensor.Palang2, sensor.Blocker) = (p1, p2, blocker);
        Frames(1);
        var car = Vehicle("Player car", "Player", new Vector3(-20f, 0f, 0f));
        // The one difference from the closing case: the tag is still "Player", but this component
        // marks a road vehicle, for which the crossing must stay open.
        car.AddComponent<Lintas.Drive.RoadTrip>();
        Drive(car, 0f);
        Assert.Equal(Crossing.OpenState, State(p1));
        Assert.Equal(Crossing.OpenState, State(p2));
        Assert.False(blocker.ActiveSelf);
    }

    [Fact]
    public void A_train_passing_KAclose_then_KAopen_closes_the_crossing_and_opens_it_again()
    {
        // Children of the crossing by index: 0 its "KAclose" volume, 1 and 2 the barriers, 3 the closed sign.
        var crossing = Engine.CreateObject("Crossing");
        crossing.Transform.Position = new Vector3(30f, 0f, 0f);
        // Has to be created first, because the barriers and the sign are found by child index. The
        // position is a world value, so the box stands at x 20, ten units before the crossing.
        TriggerBox("KAclose", "KAclose", new Vector3(20f, 0f, 0f), new Vector3(2f, 4f, 8f), crossing.Transform);
        var p1 = Barrier(crossing, "Palang1");
        var p2 = Barrier(crossing, "Palang2");
        var closed = crossing.CreateChild("Closed");
        closed.SetActive(false);
        // A root object, not a child of the crossing, so opening must rely on the crossing
        // remembered from the "KAclose" contact.
        TriggerBox("KAopen", "KAopen", new Vector3(45f, 0f, 0f), new Vector3(2f, 4f, 8f));

        var train = Vehicle("Train", "Player", new Vector3(0f, 0f, 0f), trigger: true);
        // Child 0 is the box object, so the component sits next to the train's trigger collider
        // rather than on the body.
        var ka = train.Transform.GetChild(0).GameObject.AddComponent<KAManager>();
        Frames(1);

        // The train's front meets the first volume at about x 17 and its box has left it by x 30,
        // yet the crossing must stay closed with Maju set.
        Drive(train, 30f);
        Assert.Same(crossing, ka.Parent);
        Assert.Same(closed, ka.Sensor);
        Assert.Equal(Crossing.CloseState, State(p1));
        Assert.Equal(Crossing.CloseState, State(p2));
        Assert.True(closed.ActiveSelf);
        Assert.True(ka.audioSource!.IsPlaying);
        Assert.True(ka.Maju);

        // The second volume is met at about x 42; passing it must undo all that closing did:
        // barriers, sign, sound and Maju.
        Drive(train, 60f);
        Assert.Equal(Crossing.OpenState, State(p1));
        Assert.Equal(Crossing.OpenState, State(p2));
        Assert.False(closed.ActiveSelf);
        Assert.False(ka.audioSource.IsPlaying);
        Assert.False(ka.Maju);
    }
}
