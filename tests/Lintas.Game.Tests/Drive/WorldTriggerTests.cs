/*
 * Checks the scene components that react to where the player is in a world of eight tiles:
 * sensors, end blockers, signs, scenery hidden by distance, and route sensors. Most tests either
 * hook TileExtra, which adds objects to a tile as it is built, or create objects directly once
 * play has started. The hook and the stored route must be set before StartPlay, because the start
 * tile is built from them. A few steps then let the components run before their fields and active
 * states are read.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Drive;

public sealed class WorldTriggerTests : IDisposable
{
    readonly DriveSceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// X is 11960, 40 units short of 12000. AddBody measures its starting point from here too, so
    /// moving this moves both.
    /// </summary>
    static readonly Vector3 SensorPosition = new(12000f - 40f, 5f, 2000f);

    /// <summary>Tile 3 gets a sensor with id 2 near its +X end.</summary>
    void AddSensorToTile3()
    {
        _f.TileExtra = (scene, tile) =>
        {
            // Other tiles get no sensor, so FindObjectOfType can find just this SceneLoader while
            // tile 3 is loaded.
            if (tile != 3) return;
            var sensor = scene.Create("Sensor 2");
            sensor.Tag = "Sensor";
            sensor.Transform.Position = SensorPosition;
            sensor.AddComponent<BoxCollider>().Size = new Vector3(10, 20, 40);
            sensor.GetComponent<BoxCollider>()!.IsTrigger = true;
            sensor.AddComponent<SceneLoader>().sensorID = 2;
        };
    }

    /// <summary>
    /// Builds a body 200 units short of the sensor. Along X the two overlap only within 5 + 2 = 7
    /// units, so it begins well outside and a later move counts as entering. Being kinematic, it
    /// stays where the test puts it instead of falling.
    /// </summary>
    GameObject AddBody(string tag, bool withSpawnManager)
    {
        var body = _f.Engine.CreateObject("Body");
        body.Tag = tag;
        body.Transform.Position = SensorPosition - new Vector3(200, 0, 0);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        body.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        if (withSpawnManager) body.AddComponent<SpawnManager>();
        return body;
    }

    /// <summary>
    /// The same sensor leads to tile 4 when the city numbers rise, 2 to 6, and to tile 2 when they
    /// fall, 6 to 2.
    /// </summary>
    [Theory]
    [InlineData("Dua", "Enam", "Terrain 4")]
    [InlineData("Enam", "Dua", "Terrain 2")]
    public void A_sensor_leads_to_the_next_tile_in_the_travel_direction(string origin, string destination, string next)
    {
        AddSensorToTile3();
        _f.Game.Store.SetString("Origin", origin);
        _f.Game.Store.SetString("Destination", destination);
        // SpawnX is indexed by city number. Cities 2 and 6 do not normally start in tile 3, so the
        // origin's spawn is moved there.
        _f.SpawnX[CityWords.Number(origin)] = 9000f; // both trips start in tile 3
        _f.StartPlay();
        _f.Game.Step(1);

        var loader = _f.Engine.FindObjectOfType<SceneLoader>()!;
        Assert.Equal(("Terrain 3", 3, next), (loader.currentScene, loader.currentSceneID, loader.nextScene));
    }

    /// <summary>
    /// Either the Player tag or a SpawnManager is enough to trigger the change; an untagged body
    /// without one is ignored.
    /// </summary>
    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("Untagged", false, false)]
    [InlineData("Untagged", true, true)]
    public void The_player_entering_a_sensor_starts_exactly_one_tile_change(string tag, bool spawnManager, bool changes)
    {
        AddSensorToTile3();
        _f.Game.Store.SetString("Origin", "Tiga");
        _f.Game.Store.SetString("Destination", "Lima");
        _f.StartPlay();
        var body = AddBody(tag, spawnManager);
        // Steps with the body still outside come first, so that the jump into the sensor is seen
        // as an entry.
        _f.Game.Step(2);

        body.Transform.Position = SensorPosition;
        // The body rests inside the sensor for three steps. A trigger that fired again each step
        // would push posisiZ past 4.
        _f.Game.Step(3);

        Assert.Equal(changes ? 4 : 3, _f.Manager.posisiZ);
        if (!changes) return;
        // The old tile may take longer to unload than posisiZ takes to change, so the test waits
        // for it with a limit.
        Assert.True(_f.Game.RunUntil(() => !_f.Game.LoadedSceneNames.Contains("Terrain 3"), 5f));
        Assert.Contains("Terrain 4", _f.Game.LoadedSceneNames);
        // The sensor hands its tile names and its id 2 to the SpawnManager of the body that
        // entered.
        if (spawnManager) Assert.Equal(("Terrain 3", "Terrain 4", 2), (body.GetComponent<SpawnManager>()!.currentScene, body.GetComponent<SpawnManager>()!.nextScene, body.GetComponent<SpawnManager>()!.sensorID));
    }

    [Theory]
    [InlineData("Satu", 1)]
    [InlineData("Delapan", 8)]
    [InlineData("Empat", 4)]
    public void The_world_ends_are_closed_by_a_blocker_and_lose_their_outer_sensor(string city, int tile)
    {
        GameObject? s1 = null, s2 = null;
        // The callback overwrites s1 and s2 for each tile it runs on, so the checks below rely on
        // the start tile being the one built last.
        _f.TileExtra = (scene, t) =>
        {
            var root = scene.Create("Sensors");
            var manager = root.AddComponent<SensorManager>();
            s1 = scene.Create("Sensor1", root.Transform);
            s2 = scene.Create("Sensor2", root.Transform);
            manager.Sensor1 = s1;
            manager.Sensor2 = s2;
            manager.Blocker = new Template("Blocker", _ => { });
        };
        _f.Game.Store.SetString("Origin", city);
        // The destination has to differ from the origin: city 1 travels to 2, the others to 1.
        _f.Game.Store.SetString("Destination", tile == 1 ? "Dua" : "Satu");
        _f.StartPlay();
        _f.Game.Step(1);

        var sm = _f.Engine.FindObjectOfType<SensorManager>()!;
        // Tile 1 loses Sensor1 and tile 8 loses Sensor2, the ones that would lead to tiles 0 and
        // 9. An inner tile such as 4 keeps both and gets no blocker.
        Assert.Equal(tile != 1, s1!.ActiveSelf);
        Assert.Equal(tile != 8, s2!.ActiveSelf);
        if (tile is 1 or 8)
        {
            Assert.Same(sm.Transform, sm.blocker1!.Transform.Parent);
            // The blocker is a child of the manager, so its place is local to the tile's sensor
            // root: X 180 closes the low end and 1850 the high end.
            Assert.Equal(tile == 1 ? new Vector3(180, 100, 1000) : new Vector3(1850, 100, 1000), sm.blocker1.Transform.LocalPosition);
        }
        else Assert.Null(sm.blocker1);
    }

    [Fact]
    public void Signs_name_the_cities_of_their_tile_and_its_neighbours_and_nothing_beyond_the_world()
    {
        // Each city gets a different name, so a sign that picked the wrong neighbour would show it
        // in the text.
        for (int c = 1; c <= 8; c++) _f.Game.Store.SetString(StoreKeys.Kota(c), "Kota ke-" + c);
        var texts = new Dictionary<int, (TextMesh Before, TextMesh Current, TextMesh Next, TextMesh Board)>();
        _f.TileExtra = (scene, t) =>
        {
            var sign = scene.Create("Sign").AddComponent<SignManager>();
            sign.textBefore = sign.GameObject.CreateChild("Before").AddComponent<TextMesh>();
            sign.textCurrent = sign.GameObject.CreateChild("Current").AddComponent<TextMesh>();
            sign.textNext = sign.GameObject.CreateChild("Next").AddComponent<TextMesh>();
            var board = scene.Create("Board").AddComponent<CityManager>();
            board.text1 = board.GameObject.CreateChild("Face").AddComponent<TextMesh>();
            texts[t] = (sign.textBefore, sign.textCurrent, sign.textNext, board.text1);
        };
        _f.Game.Store.SetString("Origin", "Satu");
        _f.StartPlay();
        _f.Game.Step(1);

        // Tile 1 has no city before it, so that text must be empty rather than a name built from
        // number 0.
        var (before, current, next, face) = texts[1];
        Assert.Equal(("", "Kota ke-1", "Kota ke-2", "Kota ke-1"), (before.Text, current.Text, next.Text, face.Text));
    }

    /// <summary>
    /// The limit is exclusive: 199.9 shows the model, exactly 200 hides it.
    /// </summary>
    [Theory]
    [InlineData(199.9f, true)]
    [InlineData(200f, false)]
    [InlineData(350f, false)]
    public void Hidden_scenery_shows_only_nearer_than_its_distance(float distance, bool shown)
    {
        _f.StartPlay();
        var cam = _f.Game.Find("MainCamera")!;
        cam.Transform.Position = new Vector3(0, 0, 0);
        var scenery = _f.Engine.CreateObject("Scenery");
        scenery.Transform.Position = new Vector3(distance, 0, 0);
        var hidden = scenery.AddComponent<HiddenObject>();
        hidden.property = scenery.CreateChild("Model");
        // The model starts in the opposite state, so the test passes only if the component really
        // switches it.
        hidden.property.SetActive(!shown);
        _f.Game.Step(2);
        Assert.Equal(shown, hidden.property.ActiveSelf);
    }

    /// <summary>
    /// A missing key and an unknown word both leave the sensors off. The route words are lower
    /// case, unlike the city words stored for Origin and Destination.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("lain", false, false)]
    [InlineData("tiga", true, false)]
    [InlineData("empat", false, true)]
    public void The_stored_route_shows_extra_sensors(string? rute, bool first, bool second)
    {
        if (rute is not null) _f.Game.Store.SetString("rute", rute);
        _f.StartPlay();
        var control = _f.Engine.CreateObject("Sensor control").AddComponent<SensorControl>();
        var s = new GameObject[4];
        // The sensors are switched off and handed over before the step, so any that are active
        // afterwards were turned on by the control.
        for (int i = 0; i < 4; i++) { s[i] = control.GameObject.CreateChild("S" + i); s[i].SetActive(false); }
        (control.Sensor1, control.Sensor2, control.Sensor3, control.Sensor4) = (s[0], s[1], s[2], s[3]);
        _f.Game.Step(1);
        Assert.Equal([first, first, second, second], s.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void Content_helpers_switch_content_on_and_collect_people()
    {
        _f.StartPlay();
        var traffic = _f.Engine.CreateObject("Traffic");
        var cinematic = _f.Engine.CreateObject("Cinematic");
        traffic.SetActive(false);
        cinematic.SetActive(false);
        var people = _f.Engine.CreateObject("Walker");
        people.Tag = "People";
        var holder = _f.Engine.CreateObject("Holder");
        // The holder stays inactive until its components have their references, then
        // SetActive(true) starts them together with nothing left unset.
        holder.SetActive(false);
        var content = holder.AddComponent<ContentManager>();
        (content.Traffic, content.Cinematic) = (traffic, cinematic);
        var find = holder.AddComponent<FindTag>();
        var memory = holder.AddComponent<MemoriManager>();
        memory.memoriText = UiBuilder.CreateText(holder, "Mem", "", 20, ColorRgba.White);
        holder.SetActive(true);
        _f.Game.Step(1);

        Assert.True(traffic.ActiveSelf && cinematic.ActiveSelf);
        Assert.Equal([people], find.objectTag);
        Assert.True(memory.deviceMem > 0);
        // The label must be the plain invariant number, whatever culture the machine uses.
        Assert.Equal(memory.deviceMem.ToString(System.Globalization.CultureInfo.InvariantCulture), memory.memoriText.Value);
    }
}
