using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The lake in tile 3 on a real trip: the train boards the ferry, rides it across with its wagons and drives on.</summary>
public sealed class FerryTripTests : TripGame
{
    public FerryTripTests() : base("ferry") { }

    GameManager _gm = null!;
    TrainMover _train = null!;
    TrainCanvas _canvas = null!;

    void StartTrip(string origin, string destination, int carId, int wagons)
    {
        // Before the train's first frame, so it builds the chain at this length (and rebuilds it so at each tile).
        _gm = StartTrip(origin, destination, carId, money: 100000, beforeFirstFrame: gm => (_train = gm.player!.GetComponent<TrainMover>()!).JumlahGerbong = wagons);
        _canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        Assert.Equal(wagons, _train.Wagons.Count);
    }

    GameObject Ferry() => FindFerry()!;

    GameObject? FindFerry() => _game.Engine.Scenes.GetScene(TileNames.SceneName(FerryCrossing.Tile))?.FindAny("Ferry");

    /// <summary>The lake's tile is the current one, loaded with its ferry.</summary>
    bool AtTheLake() => InTile(FerryCrossing.Tile) && !_gm.CanvasLoading!.ActiveSelf && FindFerry() is not null;

    /// <summary>How far the locomotive's front is along the ferry's deck, in the ferry's frame.</summary>
    float FrontOnDeck(GameObject ferry)
    {
        var rig = VehicleRigs.Locos[_gm.player!.Name.Replace("(Clone)", "").Trim()];
        var front = _gm.player.Transform.TransformPoint(new Vector3(0f, 0f, rig.CentreZ + rig.Length / 2f));
        return ferry.Transform.InverseTransformPoint(front).Z;
    }

    bool InTile(int tile) => (int)_gm.posisiZ == tile;

    /// <summary>Runs up to the ferry terminal's gate, opens it with its button and waits until the boom is up.</summary>
    void OpenTheGate()
    {
        Assert.True(_game.RunUntil(() => _gm.PintuKapal && _train.Held, 300f),
            $"never held at the ferry gate; at x {_gm.player!.Transform.Position.X:0}");
        _game.Click("ButtonPintuKapal");
        Assert.True(_game.RunUntil(() => !_train.Held, FerryGate.SwingSeconds + 1f), "the gate never let the train through");
    }

    [Theory]
    // origin, destination, locomotive, wagons, the tile after the lake
    [InlineData("Dua", "Empat", 4, 10, 4)]   // the longest train, toward +X
    [InlineData("Empat", "Dua", 2, 3, 2)]    // toward -X
    public void A_train_stopped_on_the_deck_sails_across_with_its_wagons_and_drives_on_to_the_next_tile(string origin, string destination, int carId, int wagons, int nextTile)
    {
        StartTrip(origin, destination, carId, wagons);
        var loco = _gm.player!;
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(AtTheLake, 300f), $"never reached the lake's tile; at x {loco.Transform.Position.X:0}");

        // The ferry waits on the side the train comes from, bow toward the far bank.
        var ferry = Ferry();
        var (dock, far, heading) = FerryBoat.Ends(WorldLayout.Get(true), _gm.Forward);
        Assert.True(Vector3.Distance(dock, ferry.Transform.Position) < 0.01f, $"ferry at {ferry.Transform.Position}, dock at {dock}");
        Assert.True(Vector3.Dot(ferry.Transform.Forward, heading) > 0.999f);
        OpenTheGate();

        // Brake so the locomotive's front stops in the middle of the landing.
        float stopAt = (FerryBoat.LandingFrom + FerryBoat.LandingTo) / 2f;
        Assert.True(_game.RunUntil(() =>
        {
            float v = _canvas.currentSpeed;
            return stopAt - FrontOnDeck(ferry) <= v * v / (2f * TrainCanvas.BrakeRate) + v / 60f;
        }, 300f), $"never neared the ferry; at x {loco.Transform.Position.X:0}");
        _game.SetSlider("Throttle", 0f);
        _game.SetSlider("Brake", 1f);
        Assert.True(_game.RunUntil(() => _canvas.currentSpeed == 0f, 30f), "the train never stopped");
        _game.Step(5);

        Assert.InRange(FrontOnDeck(ferry), FerryBoat.LandingFrom, FerryBoat.LandingTo);
        Assert.False(_train.Held, "held by the buffer although stopped short of it");
        Assert.True(_gm.KapalMaju, "the ferry sensor does not see the landing");
        Assert.Same(ferry, _gm.Barang);
        // The whole train stands on the deck, on its rails.
        foreach (var w in _train.Wagons)
        {
            var local = ferry.Transform.InverseTransformPoint(w.Transform.Position);
            float half = WagonChain.Length(w) / 2f;
            Assert.InRange(local.Z - half, -FerryBoat.DeckHalf, FerryBoat.DeckHalf);
            Assert.True(MathF.Abs(local.X) < 0.3f, $"wagon {local.X:0.00} off the deck's rail");
        }

        _game.SetSlider("Brake", 0f);
        _game.SetSlider("Throttle", 1f); // the train must not drive itself off while aboard
        _gm.TombolKapalMaju();
        Assert.True(_gm.waypointMover!.Enabled);
        Assert.Same(ferry.Transform, loco.Transform.Parent);
        Assert.All(_train.Wagons, w => Assert.Same(ferry.Transform, w.Transform.Parent));
        var seated = new List<Vector3> { ferry.Transform.InverseTransformPoint(loco.Transform.Position) };
        foreach (var w in _train.Wagons) seated.Add(ferry.Transform.InverseTransformPoint(w.Transform.Position));

        var rear = ferry.Transform.Find("Rear ramp")!.GetComponent<Animator>()!;
        float drift = 0f, topSpeed = 0f;
        bool closedUnderway = false;
        Assert.True(_game.RunUntil(() =>
        {
            drift = MathF.Max(drift, Vector3.Distance(seated[0], ferry.Transform.InverseTransformPoint(loco.Transform.Position)));
            for (int i = 0; i < _train.Wagons.Count; i++)
                drift = MathF.Max(drift, Vector3.Distance(seated[i + 1], ferry.Transform.InverseTransformPoint(_train.Wagons[i].Transform.Position)));
            topSpeed = MathF.Max(topSpeed, _canvas.currentSpeed);
            if (Vector3.Distance(ferry.Transform.Position, dock) > 50f && rear.GetCurrentStateName() == KapalWalk.CloseState) closedUnderway = true;
            return loco.Transform.Parent is null;
        }, 120f), "the ferry never let the train off");

        Assert.True(drift < 0.01f, $"the train moved {drift} on the deck while sailing");
        Assert.Equal(0f, topSpeed);
        Assert.True(closedUnderway, "the rear ramp did not close after leaving");
        Assert.True(Vector3.Distance(far, ferry.Transform.Position) < 0.01f, $"let off at {ferry.Transform.Position}, landing at {far}");
        Assert.Equal("Play", loco.Scene.Name);
        Assert.All(_train.Wagons, w =>
        {
            Assert.Null(w.Transform.Parent);
            Assert.Equal("Play", w.Scene.Name);
        });

        // Off the bow, along the far bank's rail, into the next tile with the chain behind.
        float farShore = _gm.Forward ? FerryCrossing.EastShoreX : FerryCrossing.WestShoreX;
        float worstOffRail = 0f;
        Assert.True(_game.RunUntil(() =>
        {
            var p = loco.Transform.Position;
            if ((_gm.Forward ? p.X - farShore : farShore - p.X) > 10f && InTile(FerryCrossing.Tile))
                worstOffRail = MathF.Max(worstOffRail, MathF.Abs(p.Z - WorldLayout.RailZ(p.X)));
            return InTile(nextTile) && _game.Engine.Scenes.IsLoaded(TileNames.SceneName(nextTile)) && !_gm.CanvasLoading!.ActiveSelf;
        }, 200f), $"never reached tile {nextTile}; at x {loco.Transform.Position.X:0}");
        Assert.True(worstOffRail < 1f, $"{worstOffRail:0.00} off the rail on the far bank");
        Assert.True(wagons == _train.Wagons.Count, $"{_train.Wagons.Count} wagons in tile {_gm.posisiZ}, scenes {string.Join(",", _game.LoadedSceneNames)}");
    }

    [Theory]
    // origin, destination, how the gate is opened
    [InlineData("Dua", "Empat", "button")]
    [InlineData("Empat", "Dua", "F")]
    public void The_ferry_gate_holds_the_train_until_the_driver_opens_it(string origin, string destination, string how)
    {
        StartTrip(origin, destination, 1, 1);
        var loco = _gm.player!;
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(AtTheLake, 300f), "never reached the lake's tile");
        var gate = _game.Engine.Scenes.GetScene(TileNames.SceneName(FerryCrossing.Tile))!.FindAny("Ferry gate")!;
        var boom = gate.GetComponentInChildren<Animator>()!;
        Assert.Equal(KapalWalk.CloseState, boom.GetCurrentStateName());

        // Run up to it at full throttle: brought to a crawl and held at the boom, the button offered.
        Assert.True(_game.RunUntil(() => _train.Held, 300f), $"never held at the gate; at x {loco.Transform.Position.X:0}");
        _game.Step(60);
        Assert.Equal(0f, _canvas.currentSpeed);
        Assert.True(_gm.PintuKapal);
        Assert.True(_gm.ButtonPintuKapal!.ActiveSelf);
        Assert.Same(boom, _gm.animPintu);
        float before = Vector3.Dot(loco.Transform.Position - gate.Transform.Position, gate.Transform.Forward);
        Assert.InRange(before, -30f, 1f);

        if (how == "F") _game.TapKey(Key.F);
        else _game.Click("ButtonPintuKapal");
        Assert.Equal(KapalWalk.OpenState, boom.GetCurrentStateName());
        // The used marker has gone: no button while the boom swings up.
        _game.Step(5);
        Assert.False(_gm.ButtonPintuKapal.ActiveSelf);
        Assert.True(_train.Held);
        Assert.True(_game.RunUntil(() => !_train.Held, FerryGate.SwingSeconds + 1f), "the gate never let the train through");
        Assert.True(_game.RunUntil(() => Vector3.Dot(loco.Transform.Position - gate.Transform.Position, gate.Transform.Forward) > 30f, 30f), "the train never went through the gate");
        Assert.True(_canvas.currentSpeed > 0f);
    }

    [Fact]
    public void The_bow_buffer_brings_up_a_train_that_does_not_stop_holds_it_and_gives_way_at_the_far_bank()
    {
        StartTrip("Dua", "Empat", 2, 1);
        var loco = _gm.player!;
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(AtTheLake, 300f), "never reached the lake's tile");
        var ferry = Ferry();
        OpenTheGate();
        // Run aboard at speed, the train is braked along the deck and meets the buffer at a crawl.
        float boardedAt = float.NaN, metAt = 0f;
        Assert.True(_game.RunUntil(() =>
        {
            if (float.IsNaN(boardedAt) && FrontOnDeck(ferry) > -FerryBoat.DeckHalf) boardedAt = _canvas.currentSpeed;
            if (!_train.Held) metAt = _canvas.currentSpeed;
            return _train.Held;
        }, 300f), $"never met the buffer; at x {loco.Transform.Position.X:0}");
        Assert.True(boardedAt > 20f, $"ran aboard at only {boardedAt:0.0}");
        Assert.InRange(metAt, 0.1f, BufferApproach.CrawlSpeed + 0.5f);

        // Full throttle against the buffer for two seconds: the train stands on the deck.
        _game.Step(120);
        float front = FrontOnDeck(ferry);
        Assert.InRange(front, FerryBoat.BufferFace - 1f, FerryBoat.BufferFace + 1.5f);
        Assert.Equal(0f, _canvas.currentSpeed);
        Assert.True(_gm.KapalMaju, "a train held at the buffer cannot sail");
        _game.Step(60);
        Assert.Equal(front, FrontOnDeck(ferry), 3);

        _gm.TombolKapalMaju();
        Assert.True(_game.RunUntil(() => loco.Transform.Parent is null, 120f), "the ferry never let the train off");
        var bow = ferry.GetComponentInChildren<BowBuffer>()!;
        // The buffer holds until the bow ramp lies open on the bank, then the train runs off onto the rail.
        Assert.True(_train.Held && bow.Holding);
        Assert.True(_game.RunUntil(() => !bow.Holding, FerryBoat.RampSeconds + 1f), "the buffer never gave way");
        Assert.True(_game.RunUntil(() => loco.Transform.Position.X > FerryCrossing.EastShoreX + 40f, 30f), $"never left the ferry; at x {loco.Transform.Position.X:0}");
        Assert.True(_canvas.currentSpeed > 0f);
    }
}

/// <summary>The lake as the tile plans it: water over carved ground, dry banks, and nothing built on the water.</summary>
public sealed class FerryLakePlanTests
{
    sealed class NoProgress : IProgress<float> { public void Report(float value) { } }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ground_is_below_the_water_under_the_lake_and_above_it_on_the_banks(bool lowResolution)
    {
        var world = WorldLayout.Get(lowResolution);
        var plan = TilePlan.Compute(world, FerryCrossing.Tile, new NoProgress(), CancellationToken.None);
        var data = plan.Terrain;
        var origin = WorldLayout.TileOrigin(FerryCrossing.Tile);
        float water = FerryCrossing.WaterLevel(world);
        int n = data.HeightmapResolution, wet = 0, banks = 0;
        float cell = data.Size.X / (n - 1);
        var bridge = RoadPlan.Get(lowResolution).Bridge;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = origin.X + i * cell, z = origin.Z + j * cell;
                float shore = FerryCrossing.ShoreDistance(x, z);
                float h = data.Heights[j, i] * data.Size.Y;
                // The road bridge's ends are built out a little into the water, so its deck lands on level ground.
                bool abutment = RoadLine.SegmentDistance(new Vector3(x, 0f, z), bridge.Start, bridge.End, out _) < bridge.HalfWidth + 2.5f * cell
                    && shore > -1.5f * cell - 0.5f && shore < 0f;
                if (abutment) continue;
                if (shore < 0f)
                {
                    wet++;
                    Assert.True(h < water, $"ground {h:0.00} above the water {water:0.00} at ({x:0}, {z:0}), {-shore:0} inside the shore");
                }
                else if (shore <= 20f)
                {
                    banks++;
                    Assert.True(h > water, $"bank {h:0.00} under the water {water:0.00} at ({x:0}, {z:0}), {shore:0} from the shore");
                }
            }
        Assert.True(wet > 4 && banks > 4, $"{wet} wet and {banks} bank samples");

        // The rail crosses straight and level at the deck's height, and the banks meet it at its formation.
        float top = world.RailY(FerryCrossing.CentreX);
        var dir = FerryCrossing.Direction;
        for (float x = FerryCrossing.WestShoreX - 40f; x <= FerryCrossing.EastShoreX + 40f; x += 16f)
        {
            Assert.Equal(top, world.RailY(x), 3);
            Assert.Equal(FerryCrossing.CentreZ + dir.Z / dir.X * (x - FerryCrossing.CentreX), WorldLayout.RailZ(x), 2);
        }
        Assert.Equal(top - FerryCrossing.Freeboard, water, 4);

        // No track, tree, prop, sign or camera point on the water.
        foreach (var chunk in plan.TrackChunks)
            foreach (var v in chunk.Vertices)
                Assert.True(FerryCrossing.ShoreDistance(v.X, v.Z) > -0.5f, $"track at ({v.X:0}, {v.Z:0}) over the water");
        foreach (var t in data.Trees)
            Assert.True(FerryCrossing.ShoreDistance(origin.X + t.Position.X * data.Size.X, origin.Z + t.Position.Z * data.Size.Z) > 0f, "a tree on the water");
        foreach (var p in plan.Props.Select(p => p.Position).Concat(plan.Hidden.Select(p => p.Position))
            .Concat(plan.Signs.Select(s => s.Position)).Concat(plan.Buildings.Select(b => b.Position)).Concat(plan.CameraPoints.Select(c => c.Position)))
            Assert.True(FerryCrossing.ShoreDistance(p.X, p.Z) > 0f, $"something at ({p.X:0}, {p.Z:0}) on the water");
        // The track reaches both shores.
        Assert.Contains(plan.TrackChunks, c => c.Vertices.Any(v => MathF.Abs(v.X - FerryCrossing.WestShoreX) < 3f));
        Assert.Contains(plan.TrackChunks, c => c.Vertices.Any(v => MathF.Abs(v.X - FerryCrossing.EastShoreX) < 3f));
    }
}
