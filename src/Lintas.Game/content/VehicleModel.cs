using System.Numerics;
using Lintas.Platform;

namespace Lintas;

public sealed partial class Vehicles
{
    /// <summary>The child that carries the body: the air suspension raises and lowers it, never the vehicle's root.</summary>
    public const string BodyHolder = "AirSus";

    /// <summary>The four wheel pivots, named front-left … rear-right; left is −X, front is +Z.</summary>
    public static readonly string[] WheelPivots = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Rim designs every locomotive wheel carries, one shown at a time.</summary>
    public const int RimDesigns = 5;

    /// <summary>
    /// Collects a model's parts per material and turns them into one mesh each. The body, glass and
    /// hood-level parts go under <see cref="BodyHolder"/>; the running gear (bogie frames, axles)
    /// stays on the root; the wheels are grouped by side and end under four pivots that stand on
    /// the rail, so turning a pivot about Z cambers its wheels about their contact line.
    /// </summary>
    /// <remarks>
    /// A model built the same way every time (a wagon type, an AI train's locomotive) names itself with
    /// <c>shareAs</c>: its merged meshes are made once and shared by every copy, so a wagon chain spawned
    /// again at each tile change builds no meshes on the main thread. Meshes are never edited in place.
    /// </remarks>
    public sealed class Model(GameObject root, VehicleLook look, Material chassis, int rimSets = 1, string? shareAs = null)
    {
        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Mesh> s_shared = new(StringComparer.Ordinal);
        int _parts;
        readonly List<MeshPart> _body = new(), _glass = new(), _rims = new(), _dark = new(), _gear = new();
        readonly List<(Vector3 At, float Radius)> _wheels = new();
        static readonly Mesh s_box = MeshKit.Box(1f);
        static readonly Mesh s_wheel = MeshKit.Cylinder(1f, 1f, 16);
        static readonly Quaternion s_side = GameMath.Euler(0, 0, 90);

        public GameObject Root { get; } = root;
        public VehicleLook Look { get; } = look;
        public Material Chassis { get; } = chassis;

        /// <summary>Height and length of the main frame, where bumpers and skirts are fitted.</summary>
        public float FrameHeight { get; private set; } = 1.15f;
        public float FrameLength { get; private set; } = 10f;

        /// <summary>The body holder, after <see cref="Finish"/>.</summary>
        public GameObject? BodyObject { get; private set; }

        /// <summary>The wheel pivots FL, FR, RL, RR, after <see cref="Finish"/> (null where a side has no wheel).</summary>
        public GameObject?[] Pivots { get; } = new GameObject?[4];

        /// <summary>Rim set n's objects, one per wheel pivot, after <see cref="Finish"/>.</summary>
        public List<GameObject>[] RimSets { get; } = [new(), new(), new(), new(), new()];

        public void SetFrame(float length, float height) => (FrameLength, FrameHeight) = (length, height);

        public void Body(Vector3 size, Vector3 at) => _body.Add(new MeshPart(s_box, Place(at, null, size)));
        public void Body(Mesh mesh, Vector3 at, Quaternion? rotation = null, Vector3? scale = null) => _body.Add(new MeshPart(mesh, Place(at, rotation, scale ?? Vector3.One)));
        public void Glass(Vector3 size, Vector3 at, Quaternion? rotation = null) => _glass.Add(new MeshPart(s_box, Place(at, rotation, size)));
        public void Dark(Vector3 size, Vector3 at) => _dark.Add(new MeshPart(s_box, Place(at, null, size)));
        public void Dark(Mesh mesh, Vector3 at, Quaternion? rotation = null) => _dark.Add(new MeshPart(mesh, Place(at, rotation, Vector3.One)));
        /// <summary>Running gear: stays with the wheels when the body is lowered.</summary>
        public void Gear(Vector3 size, Vector3 at) => _gear.Add(new MeshPart(s_box, Place(at, null, size)));
        public void Rim(Vector3 size, Vector3 at, Quaternion? rotation = null) => _rims.Add(new MeshPart(s_box, Place(at, rotation, size)));
        public void Rim(Mesh mesh, Vector3 at) => _rims.Add(new MeshPart(mesh, Place(at, null, Vector3.One)));

        /// <summary>One axle: two wheels on the rails, their rims painted, and the axle between them.</summary>
        public void Wheels(float z, float radius)
        {
            for (int s = -1; s <= 1; s += 2)
                _wheels.Add((new Vector3(s * (Gauge * 0.5f + 0.06f), radius, z), radius));
            _gear.Add(new MeshPart(s_wheel, Place(new Vector3(0, radius, z), s_side, new Vector3(0.09f, Gauge, 0.09f))));
        }

        static Matrix4x4 Place(Vector3 at, Quaternion? rotation, Vector3 scale) =>
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at);

        /// <summary>Builds the body holder with one renderer per material, the running gear and the wheel pivots.</summary>
        /// <summary>
        /// Makes the shared meshes of the model <paramref name="build"/> makes under <paramref name="shareAs"/>
        /// without any object: any thread, so a tile's worker can make them before its build needs them.
        /// </summary>
        internal static void WarmShared(string shareAs, Action<Model> build)
        {
            var m = new Model(null!, s_warmLook.Value, s_warmLook.Value.Glass, shareAs: shareAs);
            build(m);
            m.Finish();
        }

        /// <summary>Stands in for a look while warming: no renderer is made to wear it.</summary>
        static readonly Lazy<VehicleLook> s_warmLook = new(() => new VehicleLook("Warming", new Texture(1, 1, name: "Warming"), ColorRgba.White, ColorRgba.White));

        /// <summary>Only the shared meshes are made (<see cref="WarmShared"/>), no objects.</summary>
        bool MeshesOnly => Root is null;

        public void Finish()
        {
            BodyObject = MeshesOnly ? null : Root.CreateChild(BodyHolder);
            Part(BodyObject, "Body", _body, Look.Body);
            Part(BodyObject, "Glass", _glass, Look.Glass);
            Part(BodyObject, "Rims", _rims, Look.Rims);
            Part(BodyObject, "Chassis", _dark, Chassis);
            Part(MeshesOnly ? null : Root, "Running Gear", _gear, Chassis);
            BuildWheels();
        }

        void BuildWheels()
        {
            if (_wheels.Count == 0) return;
            float mid = 0f;
            foreach (var w in _wheels) mid += w.At.Z;
            mid /= _wheels.Count;
            for (int p = 0; p < 4; p++)
            {
                bool front = p < 2, left = p % 2 == 0;
                var mine = _wheels.FindAll(w => (w.At.Z >= mid) == front && (w.At.X < 0) == left);
                if (mine.Count == 0) continue;
                float z = 0f;
                foreach (var w in mine) z += w.At.Z;
                z /= mine.Count;
                var pivot = MeshesOnly ? null : Root.CreateChild(WheelPivots[p]);
                // On the rail under the wheels' middle: camber turns them about where they touch it.
                var origin = new Vector3(mine[0].At.X, 0f, z);
                if (pivot is not null) pivot.Transform.LocalPosition = origin;
                Pivots[p] = pivot;
                var tyres = new List<MeshPart>();
                foreach (var w in mine) tyres.Add(new MeshPart(s_wheel, Place(w.At - origin, s_side, new Vector3(w.Radius, 0.14f, w.Radius))));
                Part(pivot, "Tyres", tyres, Chassis);
                for (int r = 0; r < rimSets; r++)
                {
                    var parts = new List<MeshPart>();
                    float outward = left ? -1f : 1f;
                    foreach (var w in mine) RimDesign(parts, r, w.At - origin + new Vector3(outward * 0.08f, 0, 0), w.Radius);
                    var set = Part(pivot, "Ring_" + r, parts, Look.Rims);
                    if (set is null) continue;
                    RimSets[r].Add(set);
                    set.SetActive(r == 0);
                }
            }
        }

        /// <summary>This model's <paramref name="name"/>d part as every copy of it shares it; parts come in the same order every build.</summary>
        Mesh Shared(List<MeshPart> parts, string name)
        {
            string key = shareAs + "|" + _parts++ + "|" + name;
            if (s_shared.TryGetValue(key, out var mesh)) return mesh;
            return s_shared.GetOrAdd(key, MeshKit.Merge(parts, shareAs + " " + name));
        }

        /// <summary>Rim design <paramref name="design"/> of one wheel, its face at <paramref name="at"/>.</summary>
        static void RimDesign(List<MeshPart> parts, int design, Vector3 at, float radius)
        {
            switch (design)
            {
                case 0: // plain disc
                    parts.Add(new MeshPart(s_wheel, Place(at, s_side, new Vector3(radius * 0.7f, 0.04f, radius * 0.7f))));
                    break;
                case 1: // six spokes round a hub
                    parts.Add(new MeshPart(s_wheel, Place(at, s_side, new Vector3(radius * 0.22f, 0.06f, radius * 0.22f))));
                    for (int i = 0; i < 6; i++)
                        parts.Add(new MeshPart(s_box, Place(at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 3f), new Vector3(0.04f, radius * 1.5f, radius * 0.12f))));
                    break;
                case 2: // a deep dish with a raised centre
                    parts.Add(new MeshPart(s_wheel, Place(at, s_side, new Vector3(radius * 0.82f, 0.03f, radius * 0.82f))));
                    parts.Add(new MeshPart(s_wheel, Place(at + new Vector3(MathF.Sign(at.X) * 0.03f, 0, 0), s_side, new Vector3(radius * 0.35f, 0.05f, radius * 0.35f))));
                    break;
                case 3: // three broad bars: a star
                    for (int i = 0; i < 3; i++)
                        parts.Add(new MeshPart(s_box, Place(at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 3f), new Vector3(0.05f, radius * 1.55f, radius * 0.3f))));
                    break;
                default: // a ring of twelve studs
                    for (int i = 0; i < 12; i++)
                    {
                        float a = i * MathF.PI / 6f;
                        var stud = at + new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * radius * 0.6f;
                        parts.Add(new MeshPart(s_box, Place(stud, null, new Vector3(0.06f, radius * 0.22f, radius * 0.22f))));
                    }
                    parts.Add(new MeshPart(s_wheel, Place(at, s_side, new Vector3(radius * 0.2f, 0.05f, radius * 0.2f))));
                    break;
            }
        }

        GameObject? Part(GameObject? parent, string name, List<MeshPart> parts, Material material)
        {
            if (parts.Count == 0) return null;
            if (parent is null)
            {
                // Warming: the shared mesh only, in the order a real build asks for it.
                if (shareAs is not null) Shared(parts, name);
                return null;
            }
            var go = parent.CreateChild(name);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = shareAs is null ? MeshKit.Merge(parts, Root.Name + " " + name) : Shared(parts, name);
            r.SharedMaterial = material;
            return go;
        }
    }
}
