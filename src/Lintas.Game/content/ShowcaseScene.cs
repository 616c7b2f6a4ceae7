/*
 * Registers two catalogue entries that build the same demonstration scene, with or without a large
 * block of props. Build sets the engine's render settings first, then creates the sun, terrain,
 * shapes, mirror and main camera, and ends with the optional props, the panel and the ad buttons.
 * The fixed positions assume flat ground at y = 0 around the origin, which BuildTerrain provides.
 * The mirror camera renders into a texture that the board displays, and it switches an engine-wide
 * culling flag while it draws.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// A small scene that shows what the renderer does: terrain with hills, lit shapes in clear
/// colours, an emissive ball, a mirror camera whose picture hangs on a board, 3D text, sun and
/// fog. "Showcase Props" adds <see cref="BenchPropCount"/> repeated boxes for measuring.
///
/// Where things sit in a 1280 × 720 window (pixels from the top left, default quality):
/// red box around (487, 425), blue cylinder around (640, 415), yellow cone around (792, 430),
/// the glowing orange ball around (640, 308), the white text "LINTAS" around (637, 217), the
/// mirror board from about (830, 183) to (955, 298) with its frame around it (it shows the
/// shapes from behind, mirrored, so red stays on the left), green ground below y = 500, sky
/// at the top corners (20, 20) and (1260, 20).
/// </summary>
internal static partial class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string PropsName = "Showcase Props";
    public const int BenchPropCount = 2000;

    /// <summary>Repeated props the plain scene gets (0 unless a tool sets it).</summary>
    public static int PropCount { get; set; }

    /// <summary>
    /// The heights are half of each shape's own: a box of side 2 at y = 1 and a cylinder 2.5 high
    /// at y = 1.25 both stand on the ground.
    /// </summary>
    public static readonly Vector3 RedBoxPosition = new(-5f, 1f, 6f);
    public static readonly Vector3 BlueCylinderPosition = new(0f, 1.25f, 6f);
    public static readonly Vector3 YellowConePosition = new(5f, 1.25f, 6f);
    public static readonly Vector3 GlowPosition = new(0f, 4.5f, 10f);

    public static void Register(SceneCatalogue catalogue)
    {
        // PropCount is read when the scene is built, not here, so it may be set after
        // registration. The second entry ignores it and uses the constant.
        catalogue.Register(Name, scene => Build(scene, PropCount));
        catalogue.Register(PropsName, scene => Build(scene, BenchPropCount));
    }

    static void Build(Scene scene, int props)
    {
        var engine = scene.Engine;
        var settings = engine.RenderSettings;
        settings.AmbientSkyColor = new ColorRgba(95, 105, 125);
        settings.Fog = true;
        // The same colour as the sky's horizon below, so distant hills fade into the sky without a
        // visible edge.
        settings.FogColor = new ColorRgba(185, 200, 215);
        settings.FogStart = 40f;
        settings.FogEnd = 220f;
        settings.SkyTopColor = new ColorRgba(60, 110, 190);
        settings.SkyHorizonColor = new ColorRgba(185, 200, 215);

        SceneLights.Sun(scene, GameMath.Euler(50f, -30f, 0f), new ColorRgba(255, 244, 225), 1.1f);

        BuildTerrain(scene);

        Shape(scene, "Red Box", MeshKit.Box(2f), new Material("Red", new ColorRgba(220, 30, 30)), RedBoxPosition, GameMath.Euler(0, 25, 0));
        Shape(scene, "Blue Cylinder", MeshKit.Cylinder(1f, 2.5f, 20), new Material("Blue", new ColorRgba(30, 60, 225)), BlueCylinderPosition, Quaternion.Identity);
        Shape(scene, "Yellow Cone", MeshKit.Cone(1.3f, 2.5f, 20), new Material("Yellow", ColorRgba.Yellow), YellowConePosition, Quaternion.Identity);
        var glow = new Material("Glow", new ColorRgba(60, 30, 10)) { EmissionColor = new ColorRgba(255, 140, 20) };
        Shape(scene, "Glow", MeshKit.Sphere(1f, 18, 12), glow, GlowPosition, Quaternion.Identity);

        // A low wall swept along a curve, to show the extruded profile.
        Vector2[] outline = [new(-0.3f, 0f), new(0.3f, 0f), new(0.2f, 0.8f), new(-0.2f, 0.8f)];
        var path = new Vector3[12];
        for (int i = 0; i < path.Length; i++)
        {
            // Sweeps from -54 to +54 degrees. Dividing by Length - 1 makes the last of the 12
            // points land on the end of the arc, which has radius 14 around (0, 0, 3) and runs
            // from x = -11.3 to 11.3.
            float a = i / (float)(path.Length - 1) * MathF.PI * 0.6f - MathF.PI * 0.3f;
            path[i] = new Vector3(MathF.Sin(a) * 14f, 0f, 3f + MathF.Cos(a) * 14f);
        }
        Shape(scene, "Wall", MeshKit.Extrude(outline, path, closedOutline: true, capEnds: true), new Material("Stone", new ColorRgba(150, 145, 135)), new Vector3(0, 0, 0), Quaternion.Identity);

        var text = scene.Create("Title");
        text.Transform.Position = new Vector3(0f, 8.2f, 14f);
        var tm = text.AddComponent<TextMesh>();
        tm.Text = "LINTAS";
        tm.Size = 1.6f;
        tm.Color = ColorRgba.White;
        tm.Anchor = TextAnchor.MiddleCenter;

        var smoke = scene.Create("Smoke");
        smoke.Transform.Position = new Vector3(-9f, 0.5f, 9f);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.Rate = 20f;
        // With 20 particles a second living 2.5 seconds, about 50 exist at once. The end colour
        // has zero alpha, so they fade out and do not vanish abruptly.
        emitter.Lifetime = 2.5f;
        emitter.Speed = 1.5f;
        emitter.Size = 0.45f;
        emitter.StartColor = new ColorRgba(235, 235, 235, 200);
        emitter.EndColor = new ColorRgba(200, 200, 200, 0);

        var track = scene.Create("Track Line");
        var line = track.AddComponent<LineRenderer>();
        line.Width = 0.15f;
        line.Color = new ColorRgba(40, 40, 40);
        // Raised 0.05 above the ground so the line does not share a plane with the terrain.
        line.SetPositions([new Vector3(-12f, 0.05f, 2f), new Vector3(-4f, 0.05f, 3f), new Vector3(4f, 0.05f, 3f), new Vector3(12f, 0.05f, 2f)]);

        BuildMirror(scene);

        var cam = scene.Create("Main Camera");
        // The scene has a second camera for the mirror; the tag marks this one as the main view.
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0f, 6f, -14f);
        cam.Transform.LookAt(new Vector3(0f, 2.5f, 10f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 600f;

        if (props > 0) BuildProps(scene, props);

        BuildUi(scene);
        BuildAdButtons(scene);
    }

    static partial void BuildUi(Scene scene);

    static GameObject Shape(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var go = scene.Create(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    static void BuildTerrain(Scene scene)
    {
        // 129 samples bound 128 cells of 3.125 units. Dividing by res - 1 puts sample 0 at -200,
        // sample 64 at 0 and sample 128 at 200.
        const int res = 129;
        var data = new TerrainData(res, new Vector3(400f, 40f, 400f));
        var h = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float wx = x / (float)(res - 1) * 400f - 200f, wz = z / (float)(res - 1) * 400f - 200f;
                float r = MathF.Sqrt(wx * wx + wz * wz);
                // Flat where the shapes stand, rolling hills further out.
                float hills = 0.5f + 0.25f * MathF.Sin(wx * 0.045f) * MathF.Cos(wz * 0.038f) + 0.25f * MathF.Sin((wx + wz) * 0.021f);
                // Rises from 0 at 28 units from the centre to 1 at 88; halfway, at 58, it is 0.5.
                float ramp = GameMath.SmoothStep(0f, 1f, (r - 28f) / 60f);
                // Heights are fractions of the terrain's 40 units: 0.1 is 4 units and the largest
                // possible value, 0.65, is 26. The array is indexed z first.
                h[z, x] = 0.1f + 0.55f * hills * ramp;
            }
        data.SetHeights(h);
        data.Layers.Add(new TerrainLayer { Name = "Grass", Color = new ColorRgba(90, 140, 60) });
        data.Layers.Add(new TerrainLayer { Name = "Rock", Color = new ColorRgba(125, 115, 100) });
        var weights = new float[64, 64, 2];
        for (int z = 0; z < 64; z++)
            for (int x = 0; x < 64; x++)
            {
                float u = x / 63f, v = z / 63f;
                // Needs the heights set above, since the slope is taken from them.
                var n = data.GetInterpolatedNormal(u, v);
                // Level ground has a normal Y of 1 and gets no rock; 0.95 gives 0.3, and 0.833 or
                // less is all rock. The two weights add up to 1, in the order the layers were
                // added.
                float rock = GameMath.Clamp01((1f - n.Y) * 6f);
                weights[z, x, 0] = 1f - rock;
                weights[z, x, 1] = rock;
            }
        data.SetAlphamaps(weights);
        data.TreePrototypes.Add(new VegetationPrototype { Name = "Pine", Shape = VegetationShape.Conifer, Color = new ColorRgba(35, 95, 45), Height = 9f, Width = 4f });
        data.TreePrototypes.Add(new VegetationPrototype { Name = "Oak", Shape = VegetationShape.Broadleaf, Color = new ColorRgba(60, 120, 50), Height = 8f, Width = 5f });
        // A fixed seed repeats the same forest on each build with the same runtime.
        var rng = new Random(7);
        for (int i = 0; i < 260; i++)
        {
            float u = (float)rng.NextDouble(), v = (float)rng.NextDouble();
            float wx = u * 400f - 200f, wz = v * 400f - 200f;
            // Keeps trees 35 units away from the shapes. A rejected spot still uses up its turn,
            // so fewer than 260 trees may result.
            if (wx * wx + wz * wz < 35f * 35f) continue;
            // The position is a fraction of the terrain's size, not a world point. Even turns give
            // a pine and odd ones an oak, scaled from 0.7 to 1.3 in height.
            data.Trees.Add(new TreeInstance { Position = new Vector3(u, 0f, v), PrototypeIndex = i % 2, WidthScale = 1f, HeightScale = 0.7f + (float)rng.NextDouble() * 0.6f, RotationRadians = (float)rng.NextDouble() * 6.28f });
        }
        data.DetailPrototypes.Add(new VegetationPrototype { Name = "Grass", Shape = VegetationShape.Grass, Color = new ColorRgba(110, 160, 70), Height = 0.6f, Width = 0.8f });
        data.DetailResolution = 128;
        var grass = new int[128, 128];
        for (int z = 0; z < 128; z++)
            for (int x = 0; x < 128; x++)
                grass[z, x] = ((x * 7 + z * 13) % 5 == 0) ? 1 : 0;
        data.SetDetailLayer(0, grass);
        data.TouchVersion();

        var go = scene.Create("Terrain");
        // Moves the terrain's corner so that its middle is at the origin, and lowers it by the 4
        // units of base height, which puts the flat part at y = 0.
        go.Transform.Position = new Vector3(-200f, -4f, -200f);
        var terrain = go.AddComponent<Terrain>();
        terrain.Data = data;
        terrain.DetailObjectDistance = 60f;
    }

    static void BuildMirror(Scene scene)
    {
        var target = new RenderTexture(256, 256, "Mirror");
        var mirror = scene.Create("Mirror Camera");
        mirror.Transform.Position = new Vector3(0f, 3.5f, 20f);
        mirror.Transform.LookAt(new Vector3(0f, 2f, 0f));
        var cam = mirror.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.FieldOfView = 50f;
        cam.FarClip = 300f;
        cam.Depth = -1f;
        var engine = scene.Engine;
        // A rear-view mirror: flipped left-right, so the culling is inverted while it draws.
        cam.PreCull += c =>
        {
            // The projection is rebuilt before each flip; flipping last frame's matrix again would
            // undo the mirroring every second frame.
            c.ResetProjectionMatrix();
            c.ProjectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * c.ProjectionMatrix;
        };
        cam.PreRender += _ => engine.InvertCulling = true;
        // The flag belongs to the engine, not to this camera, so it must be cleared before another
        // camera draws, or that one would cull the wrong faces.
        cam.PostRender += _ => engine.InvertCulling = false;

        var board = scene.Create("Mirror Board");
        board.Transform.Position = new Vector3(11f, 7.2f, 14f);
        board.Transform.Rotation = GameMath.Euler(0f, 20f, 0f);
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = MeshKit.Quad(5f, 5f);
        // Unlit, because the picture already contains the lighting of the scene it shows.
        r.SharedMaterial = new Material("Mirror", ColorRgba.White) { MainTexture = target, Unlit = true };

        var frame = scene.Create("Mirror Frame", board.Transform);
        // Sits behind the picture as seen from the main camera; its front face is 0.03 back, and a
        // border of 0.25 shows on each side.
        frame.Transform.LocalPosition = new Vector3(0f, 0f, 0.08f);
        var fr = frame.AddComponent<MeshRenderer>();
        fr.Mesh = MeshKit.Box(new Vector3(5.5f, 5.5f, 0.1f));
        fr.SharedMaterial = new Material("Frame", new ColorRgba(50, 45, 40));
    }

    static void BuildProps(Scene scene, int count)
    {
        // One mesh and one material serve all the props, while each prop remains an object with
        // its own renderer.
        var mesh = MeshKit.Box(new Vector3(0.8f, 1.2f, 0.8f));
        var material = new Material("Prop", new ColorRgba(200, 120, 60));
        var parent = scene.Create("Props");
        int columns = 50;
        for (int i = 0; i < count; i++)
        {
            int cx = i % columns, row = i / columns;
            var go = scene.Create("Prop", parent.Transform);
            // Rows of 50 fill up from the near side. For 2000 props the first is at (-40, 0.6, 16)
            // and the last, column 49 of row 39, at (38.4, 0.6, 78.4).
            go.Transform.Position = new Vector3((cx - columns / 2) * 1.6f, 0.6f, 16f + row * 1.6f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
    }
}
