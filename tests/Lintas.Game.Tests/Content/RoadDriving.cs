using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>What the road trip tests drive with: a lane line between two road spawns and a driver that follows it with a controller.</summary>
internal static class RoadDriving
{
    /// <summary>
    /// What a player does before a long road trip: a road vehicle burns its tank within some six
    /// kilometres at cruising revs, so unlimited fuel is taken for a rewarded ad (ads online).
    /// </summary>
    public static FuelSystem TakeUnlimitedFuel(LintasGame game, GameManager gm)
    {
        var fuel = game.Engine.FindObjectOfType<FuelSystem>()!;
        // An ad shown as the trip opens is watched and closed first.
        Assert.True(game.RunUntil(() => game.Ads.Showing is null or { CanClose: true }, 10f));
        game.Ads.Showing?.Close();
        game.Step(10);
        Assert.True(game.RunUntil(() => gm.rewardedAd is { } ad && ad.IsLoaded(), 10f), "no rewarded ad loaded");
        game.Click("ButtonFuelUnlimited");
        game.Click("TombolUnlimitedBBM");
        Assert.True(game.RunUntil(() => game.Ads.Showing is not null, 10f), "the rewarded ad never showed");
        var screen = game.Ads.Showing!;
        Assert.True(game.RunUntil(() => screen.RewardEarned, 10f), "the ad never paid");
        game.Click(Lintas.Platform.Ads.HouseAdPresenter.CloseButtonName);
        Assert.True(game.RunUntil(() => fuel.unlimited, 5f), "no unlimited fuel after the ad");
        return fuel;
    }

    /// <summary>
    /// A driver with a controller: follows a lane line with the left stick (pure pursuit), holds a
    /// speed with the triggers. Reads the car as a player sees it, writes only the pad.
    /// </summary>
    public class PadDriver : Behaviour
    {
        public VirtualInputDevice Pad = null!;
        public List<Vector3> Line = new();
        public float Cruise = 16f, Slow = 8f;
        /// <summary>The driven vehicle's wheelbase and full steering lock, for the pursuit's geometry.</summary>
        public float WheelBase = TestCar.WheelBase, MaxSteer = 34f;
        public int Progress;
        public const float OpenRoad = 300f, CrossingZone = 200f;
        public float WorstOffLine;
        public Vector3 WorstAt;

        /// <summary>Runs first each frame: where a driver updates the line it follows.</summary>
        protected virtual void Plan() { }

        /// <summary>The most the driver lets the car go now (m/s), for what is ahead of it.</summary>
        protected virtual float Limit(float speed) => float.MaxValue;

        /// <summary>True on a frame the driver takes its feet off the pedals.</summary>
        protected virtual bool LetGo() => false;

        /// <summary>The most gas the driver gives now.</summary>
        protected virtual float MaxAccel() => 1f;

        /// <summary>True when the line's end is where the car stops.</summary>
        protected virtual bool StopsAtEnd => true;

        protected override void Update()
        {
            Plan();
            if (Line.Count < 2) return;
            var t = Transform;
            var body = GetComponent<Rigidbody>()!;
            var pos = t.Position;
            // Progress: the nearest line point a little way around the last one.
            int best = Progress;
            float bestD = float.MaxValue;
            for (int i = Math.Max(0, Progress - 5); i < Math.Min(Line.Count, Progress + 40); i++)
            {
                float d = Vector2.Distance(new(Line[i].X, Line[i].Z), new(pos.X, pos.Z));
                if (d < bestD) { bestD = d; best = i; }
            }
            Progress = best;
            // Judged between the towns and away from the level crossing (whose barriers may hold the car).
            bool open = Vector3.Distance(pos, Line[0]) > OpenRoad && Vector3.Distance(pos, Line[^1]) > OpenRoad
                && MathF.Abs(pos.X - WorldLayout.RoadX((int)TileNames.TileOf(pos.X))) > CrossingZone;
            float off = float.MaxValue;
            for (int i = Math.Max(0, Progress - 1); i < Math.Min(Line.Count - 1, Progress + 1); i++)
                off = MathF.Min(off, RoadLine.SegmentDistance(pos, Line[i], Line[i + 1], out _));
            if (open && off > WorstOffLine) { WorstOffLine = off; WorstAt = pos; }

            float speed = Vector3.Dot(body.Velocity, t.Forward);
            float look = 7f + 0.6f * MathF.Max(0f, speed);
            int k = Progress;
            while (k < Line.Count - 1 && Vector3.Distance(Line[k], pos) < look) k++;
            var to = Line[k] - pos;
            var fwd = t.Forward;
                // Positive to the right, as the stick and the steer angles count.
            float alpha = MathF.Atan2(Vector3.Cross(new Vector3(fwd.X, 0f, fwd.Z), new Vector3(to.X, 0f, to.Z)).Y,
                fwd.X * to.X + fwd.Z * to.Z);
            float delta = MathF.Atan(2f * WheelBase * MathF.Sin(alpha) / MathF.Max(look, 1f)) * GameMath.Rad2Deg;
            // Plus a pull back onto the line against what the road's fall and the tyres' slip do to a
            // steady pursuit: the car's offset to the right of the line at its nearest point.
            var seg = Line[Math.Min(Progress + 1, Line.Count - 1)] - Line[Math.Max(Progress - 1, 0)];
            float aside = seg.LengthSquared() > 1e-4f
                ? Vector3.Dot(pos - Line[Progress], Vector3.Normalize(new Vector3(seg.Z, 0f, -seg.X)))
                : 0f;
            float steer = Math.Clamp(delta / MaxSteer - 0.12f * aside, -1f, 1f);

            // Slower where the line bends within the next thirty metres or so, as a driver would.
            var here = Line[Math.Min(Progress + 1, Line.Count - 1)] - Line[Progress];
            var ahead = Line[Math.Min(Progress + 9, Line.Count - 1)] - Line[Math.Min(Progress + 8, Line.Count - 1)];
            float bend = here.LengthSquared() > 1e-4f && ahead.LengthSquared() > 1e-4f
                ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(here with { Y = 0f }), Vector3.Normalize(ahead with { Y = 0f })), -1f, 1f))
                : 0f;
            float want = MathF.Abs(alpha) > 0.35f || bend > 0.3f ? Slow : Cruise;
            if (StopsAtEnd && Progress >= Line.Count - 3) want = 0f;
            want = MathF.Min(want, Limit(speed));
            float accel = Math.Clamp((want - speed) * 0.4f, 0f, 1f);
            accel = MathF.Min(accel, MaxAccel());
            float brake = speed > 3f ? Math.Clamp((speed - want - 1f) * 0.3f, 0f, 1f) : 0f;
            // Held to a stop short of something, but never at a standstill, where the pedal backs up.
            if (want <= 0f && speed > 0.5f && !StopsAtEnd) brake = 1f;
            // Stopped short of something, the handbrake (button 1) holds the car, on a hill too.
            uint buttons = want <= 0f && speed <= 0.5f && !StopsAtEnd ? 1u << 1 : 0u;
            if (LetGo()) (accel, brake, buttons) = (0f, 0f, 0u);
            Pad.SetPad(0, new Vector2(steer, 0f), buttons, leftTrigger: brake, rightTrigger: accel);
        }
    }

    /// <summary>The keep-left lane line from one city's road spawn to another's, sampled every few metres along the roads.</summary>
    public static List<Vector3> LaneLine(RoadPlan plan, Vector3 from, Vector3 to)
    {
        var graph = plan.Graph;
        var route = graph.Route(graph.Nearest(from), graph.Nearest(to));
        Assert.NotNull(route);
        var centre = new List<Vector3> { from };
        // Each point's keep-left lane: the inner lane of the highway, the one lane of a street.
        var laneOffset = new List<float> { 0f };
        for (int n = 0; n + 1 < route!.Count; n++)
        {
            var a = graph.Nodes[route[n]];
            var b = graph.Nodes[route[n + 1]];
            // On the highway, its own centre between the two; else the road both nodes lie on,
            // sampled between them; a junction's short hop is taken straight.
            var highway = new HighwayEdges(plan);
            if (MathF.Abs(highway.AcrossOf(a, out float xa)) < 0.5f && MathF.Abs(highway.AcrossOf(b, out float xb)) < 0.5f)
            {
                int n4 = Math.Max(1, (int)(MathF.Abs(xb - xa) / 4f));
                for (int s = 1; s <= n4; s++)
                {
                    centre.Add(highway.At(xa + (xb - xa) * s / n4).Point);
                    laneOffset.Add(RoadProfile.Highway.LaneOffset(0));
                }
                continue;
            }
            RoadLine? line = null;
            float ta = 0f, tb = 0f;
            foreach (var l in plan.Lines)
                if (l.Distance(a, out float la) < 0.5f && l.Distance(b, out float lb) < 0.5f) { line = l; ta = la; tb = lb; break; }
            if (line is null) { centre.Add(b); laneOffset.Add(RoadProfile.Street.LaneOffset(0)); continue; }
            int steps = Math.Max(1, (int)(MathF.Abs(tb - ta) / 4f));
            for (int s = 1; s <= steps; s++)
            {
                centre.Add(line.At(ta + (tb - ta) * s / steps).Point);
                laneOffset.Add(line.Profile.LaneOffset(0));
            }
        }
        centre.Add(to);
        laneOffset.Add(0f);
        // Not at the two spawns themselves: the trip starts and ends on the street's centre.
        return LeftOf(centre, i => i == 0 || i == centre.Count - 1 ? 0f : laneOffset[i]);
    }

    /// <summary>Each point of <paramref name="centre"/> moved <paramref name="offset"/>(its index) to the left of the way along it.</summary>
    public static List<Vector3> LeftOf(List<Vector3> centre, Func<int, float> offset)
    {
        var lane = new List<Vector3>(centre.Count);
        for (int i = 0; i < centre.Count; i++)
        {
            var d = centre[Math.Min(i + 1, centre.Count - 1)] - centre[Math.Max(i - 1, 0)];
            d.Y = 0f;
            if (d.LengthSquared() < 1e-6f) { lane.Add(centre[i]); continue; }
            d = Vector3.Normalize(d);
            lane.Add(centre[i] + new Vector3(-d.Z, 0f, d.X) * offset(i));
        }
        return lane;
    }


}
