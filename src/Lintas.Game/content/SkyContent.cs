using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The sky of a driving scene: the sun, the day cycle with its colours, a cloud layer that follows
/// the player and waving flags animated from a generated mesh cache. Deterministic.
/// </summary>
internal static class SkyContent
{
    /// <summary>A day of the driving scene lasts half an hour: a trip sees the light change, not race by.</summary>
    public const float PlayDaySeconds = 1800f;

    public const int FlagFrameCount = 12;
    public const float FlagWidth = 2.4f, FlagHeight = 1.6f, PoleHeight = 7f;

    /// <summary>Where <see cref="AddSky(Scene)"/> puts its flags: position and heading in degrees.</summary>
    public static readonly (Vector3 Position, float Yaw)[] DefaultFlags =
    [
        (new Vector3(-12f, 0f, 18f), 0f),
        (new Vector3(12f, 0f, 18f), 0f),
    ];

    const float CloudRadius = 1400f, CloudHeight = 260f, CloudRimHeight = 30f, CloudTile = 700f;

    public static DayAndNightControl AddSky(Scene scene) => AddSky(scene, DefaultFlags, Lintas.Drive.TripTime.DefaultStart, PlayDaySeconds);

    /// <summary>
    /// Adds the sky starting at time of day <paramref name="startTime"/> (0..1, 0.25 sunrise) and
    /// flags at <paramref name="flags"/>. Returns the day control so callers may adjust it.
    /// </summary>
    public static DayAndNightControl AddSky(Scene scene, IReadOnlyList<(Vector3 Position, float Yaw)> flags, float startTime, float daySeconds)
    {
        // The day control turns and colours it from the first frame.
        var sun = SceneLights.Sun(scene, Quaternion.Identity, new ColorRgba(235, 226, 210));

        var clouds = CreateClouds(scene, startTime);

        var dayObject = scene.Create("Day And Night");
        var day = dayObject.AddComponent<DayAndNightControl>();
        day.morning = new ColorRgba(125, 112, 110);
        day.noon = new ColorRgba(120, 128, 142);
        day.afternoon = new ColorRgba(130, 110, 95);
        day.evening = new ColorRgba(80, 74, 92);
        day.night = new ColorRgba(38, 46, 72);
        day.directionalLight = sun;
        day.Cloud = clouds;
        day.SecondsInAFullDay = daySeconds;
        day.currentTime = startTime;
        // The first frame would do the same; this keeps anything built later from seeing a default sky.
        day.UpdateLight(startTime);

        if (flags.Count > 0)
        {
            var frames = CreateFlagFrames(scene);
            for (int i = 0; i < flags.Count; i++) AddFlag(scene, frames, flags[i].Position, flags[i].Yaw);
        }
        return day;
    }

    /// <summary>The cloud colour the day cycle leaves at <paramref name="t"/>, for a layer that starts there.</summary>
    public static ColorRgba CloudColorAt(float t) => t switch
    {
        > 0.2f and <= 0.25f => DayAndNightControl.MorningCloud,
        > 0.25f and <= 0.75f => ColorRgba.White,
        > 0.75f and <= 0.8f => DayAndNightControl.AfternoonCloud,
        > 0.8f and <= 0.95f => DayAndNightControl.EveningCloud,
        _ => ColorRgba.Black,
    };

    static GameObject CreateClouds(Scene scene, float startTime)
    {
        var go = scene.Create("Clouds");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = CloudDome();
        r.CastShadows = false;
        var material = new Material("Clouds", ColorRgba.White)
        {
            Shader = DayAndNightControl.CloudShader,
            Sky = true,
            TintProperty = DayAndNightControl.CloudColorProperty,
            MainTexture = CloudTexture(256, 11),
            Transparent = true,
            Unlit = true,
            DoubleSided = true,
        };
        material.SetColor(DayAndNightControl.CloudColorProperty, CloudColorAt(startTime));
        r.SharedMaterial = material;
        var follow = go.AddComponent<CloudScript>();
        follow.textureTile = CloudTile;
        follow.wind = new Vector2(0.004f, 0.0015f);
        return go;
    }

    /// <summary>A wide shallow dome above the origin whose rim sinks toward the horizon and fades out.</summary>
    static Mesh CloudDome()
    {
        const int rings = 12, segments = 32;
        var pos = new List<Vector3> { new(0f, CloudHeight, 0f) };
        var cols = new List<ColorRgba> { ColorRgba.White };
        for (int ring = 1; ring <= rings; ring++)
        {
            float f = ring / (float)rings;
            float radius = CloudRadius * f;
            float y = CloudHeight - (CloudHeight - CloudRimHeight) * f * f;
            byte alpha = (byte)(255f * (1f - GameMath.SmoothStep(0f, 1f, (f - 0.45f) / 0.55f)));
            for (int s = 0; s < segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                pos.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                cols.Add(ColorRgba.White.WithAlpha(alpha));
            }
        }
        var idx = new List<int>();
        for (int s = 0; s < segments; s++) Face(idx, pos, 0, 1 + s, 1 + (s + 1) % segments);
        for (int ring = 1; ring < rings; ring++)
        {
            int inner = 1 + (ring - 1) * segments, outer = 1 + ring * segments;
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                Face(idx, pos, inner + s, outer + s, outer + s1);
                Face(idx, pos, inner + s, outer + s1, inner + s1);
            }
        }
        var uvs = new Vector2[pos.Count];
        var normals = new Vector3[pos.Count];
        for (int i = 0; i < uvs.Length; i++)
        {
            uvs[i] = new Vector2(pos[i].X / CloudTile, pos[i].Z / CloudTile);
            normals[i] = -Vector3.UnitY;
        }
        var mesh = new Mesh("Cloud Dome") { Vertices = pos.ToArray(), Normals = normals, Uvs = uvs, Colors = cols.ToArray() };
        mesh.SetIndices(idx.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    // Winds each triangle to face down, toward the world below.
    static void Face(List<int> idx, List<Vector3> pos, int a, int b, int c)
    {
        var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (n.Y <= 0f) { idx.Add(a); idx.Add(b); idx.Add(c); }
        else { idx.Add(a); idx.Add(c); idx.Add(b); }
    }

    /// <summary>Tileable puffy cloud cover: white where there is cloud, a grey underside, clear elsewhere.</summary>
    public static Texture CloudTexture(int size, int seed)
    {
        var rng = new Random(seed);
        var lattices = new float[4][];
        int[] cells = [4, 8, 16, 32];
        for (int o = 0; o < lattices.Length; o++)
        {
            lattices[o] = new float[cells[o] * cells[o]];
            for (int i = 0; i < lattices[o].Length; i++) lattices[o][i] = (float)rng.NextDouble();
        }
        var tex = new Texture(size, size, null, "Clouds") { Repeat = true };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0f, amp = 0.5f, total = 0f;
                for (int o = 0; o < lattices.Length; o++)
                {
                    n += amp * WrappedNoise(lattices[o], cells[o], x / (float)size, y / (float)size);
                    total += amp;
                    amp *= 0.5f;
                }
                n /= total;
                float cover = GameMath.SmoothStep(0f, 1f, (n - 0.47f) / 0.2f);
                byte shade = (byte)(255f - 45f * GameMath.Clamp01((n - 0.55f) / 0.25f));
                tex.SetPixel(x, y, new ColorRgba(shade, shade, (byte)Math.Min(255, shade + 6), (byte)(cover * 235f)));
            }
        tex.MarkChanged();
        return tex;
    }

    static float WrappedNoise(float[] lattice, int cells, float u, float v)
    {
        float fx = u * cells, fy = v * cells;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        x0 %= cells;
        y0 %= cells;
        float a = lattice[y0 * cells + x0], b = lattice[y0 * cells + x1];
        float c = lattice[y1 * cells + x0], d = lattice[y1 * cells + x1];
        return GameMath.LerpUnclamped(GameMath.LerpUnclamped(a, b, tx), GameMath.LerpUnclamped(c, d, tx), ty);
    }

    // ---- flags ---------------------------------------------------------------------------------

    /// <summary>
    /// An inactive container whose children hold the frames of a flag waving once, in order. Flags
    /// share it; nothing under it is drawn.
    /// </summary>
    public static Transform CreateFlagFrames(Scene scene, int frameCount = FlagFrameCount)
    {
        var container = scene.Create("Flag Frames");
        container.SetActive(false);
        for (int i = 0; i < frameCount; i++)
        {
            var frame = scene.Create("Frame " + i, container.Transform);
            frame.AddComponent<MeshRenderer>().Mesh = FlagFrame(i / (float)frameCount);
        }
        return container.Transform;
    }

    /// <summary>
    /// A flag cloth in the XY plane, hoisted along its left edge at x = 0 and hanging down from
    /// y = 0, with a travelling wave at <paramref name="phase"/> (0..1) that grows toward the fly end.
    /// Red above white.
    /// </summary>
    public static Mesh FlagFrame(float phase)
    {
        const int cx = 12, cy = 6;
        int vx = cx + 1, vy = cy + 1;
        var pos = new Vector3[vx * vy];
        var uv = new Vector2[pos.Length];
        var col = new ColorRgba[pos.Length];
        for (int j = 0; j < vy; j++)
            for (int i = 0; i < vx; i++)
            {
                float u = i / (float)cx, v = j / (float)cy;
                float wave = MathF.Sin((u * 1.6f - phase) * MathF.Tau);
                float z = 0.28f * u * wave;
                float droop = 0.08f * u * u;
                int k = j * vx + i;
                pos[k] = new Vector3(u * FlagWidth * (1f - 0.04f * MathF.Abs(wave)), -v * FlagHeight - droop, z);
                uv[k] = new Vector2(u, 1f - v);
                col[k] = v < 0.5f ? new ColorRgba(206, 17, 38) : new ColorRgba(245, 245, 245);
            }
        var idx = new int[cx * cy * 6];
        int n = 0;
        for (int j = 0; j < cy; j++)
            for (int i = 0; i < cx; i++)
            {
                int a = j * vx + i, b = a + 1, c = a + vx, d = c + 1;
                // Front faces the −Z side, toward a camera looking along +Z.
                idx[n++] = a; idx[n++] = d; idx[n++] = b;
                idx[n++] = a; idx[n++] = c; idx[n++] = d;
            }
        var mesh = new Mesh("Flag Frame") { Vertices = pos, Uvs = uv, Colors = col };
        mesh.SetIndices(idx);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A pole with a flag on top that plays the frames of <paramref name="frames"/>.</summary>
    public static GameObject AddFlag(Scene scene, Transform frames, Vector3 position, float yawDegrees)
    {
        var pole = scene.Create("Flag Pole");
        pole.Transform.SetPositionAndRotation(position, GameMath.Euler(0f, yawDegrees, 0f));
        var shaft = scene.Create("Shaft", pole.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, PoleHeight * 0.5f, 0f);
        var sr = shaft.AddComponent<MeshRenderer>();
        sr.Mesh = PoleMesh;
        sr.SharedMaterial = PoleMaterial;
        var knob = scene.Create("Knob", pole.Transform);
        knob.Transform.LocalPosition = new Vector3(0f, PoleHeight + 0.1f, 0f);
        var kr = knob.AddComponent<MeshRenderer>();
        kr.Mesh = KnobMesh;
        kr.SharedMaterial = KnobMaterial;

        var cloth = scene.Create("Flag", pole.Transform);
        cloth.Transform.LocalPosition = new Vector3(0.07f, PoleHeight - 0.15f, 0f);
        var cr = cloth.AddComponent<MeshRenderer>();
        cr.SharedMaterial = ClothMaterial;
        cr.CastShadows = false;
        var flag = cloth.AddComponent<FlagAnimatedMesh>();
        flag.meshContainerFBX = frames;
        flag.playSpeed = 14f;
        flag.playSpeedRandom = 2f;
        return pole;
    }

    static readonly Mesh PoleMesh = MeshKit.Cylinder(0.06f, PoleHeight, 10, new ColorRgba(200, 200, 205));
    static readonly Mesh KnobMesh = MeshKit.Sphere(0.12f, 10, 6, new ColorRgba(230, 190, 60));
    static readonly Material PoleMaterial = new("Flag Pole", ColorRgba.White);
    static readonly Material KnobMaterial = new("Flag Knob", ColorRgba.White);
    static readonly Material ClothMaterial = new("Flag Cloth", ColorRgba.White) { DoubleSided = true };
}
