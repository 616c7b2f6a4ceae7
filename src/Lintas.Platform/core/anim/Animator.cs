using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Plays named states of transform key-frame clips on an object and its children, one state at a
/// time per layer, with timed cross-fades between them. Layers above 0 override the poses of the
/// paths they animate, by their weight. A disabled animator freezes the pose where it is. Float
/// parameters drive blend states. Poses are written in Update, on the main thread.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly List<AnimatorLayer> _layers = new() { new AnimatorLayer("Base Layer") };
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Binding> _bindings = new(StringComparer.Ordinal);
    readonly List<Binding> _bindingList = new();
    readonly Dictionary<AnimationClip, ClipMap> _clipMaps = new(ReferenceEqualityComparer.Instance);
    bool _bindingsDirty = true;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Writes the pose only every this many frames (time still advances every frame), for figures
    /// far enough away that a coarser pose does not show. 1 writes it every frame.
    /// </summary>
    public int PoseInterval
    {
        get => _poseInterval;
        set => _poseInterval = Math.Max(1, value);
    }
    int _poseInterval = 1;

    public int LayerCount => _layers.Count;

    /// <summary>Adds a layer that overrides the layers below for the paths its clips animate.</summary>
    public int AddLayer(string name, float weight = 1f)
    {
        _layers.Add(new AnimatorLayer(name) { Weight = weight });
        return _layers.Count - 1;
    }

    public void SetLayerWeight(int layer, float weight) => Layer(layer).Weight = GameMath.Clamp01(weight);
    public float GetLayerWeight(int layer) => Layer(layer).Weight;

    /// <summary>Adds a state; the first state of a layer is where it starts.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var l = Layer(layer);
        if (l.Find(name) is not null) throw new ArgumentException($"Layer {layer} already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip);
        l.States.Add(state);
        _bindingsDirty = true;
        return state;
    }

    public bool HasState(int layer, string name) => Layer(layer).Find(name) is not null;

    // ---- parameters -------------------------------------------------------------------------

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    // ---- playing ----------------------------------------------------------------------------

    /// <summary>
    /// Switches the layer to a state at once. With no time given, asking for the state already
    /// playing leaves it running; otherwise the state starts at <paramref name="normalizedTime"/>
    /// (0 when not given). An unknown state is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var l = Layer(layer < 0 ? 0 : layer);
        var state = Resolve(l, stateName, "Play");
        if (state is null) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current == state && l.Next is null) return;
            normalizedTime = 0f;
        }
        l.Current = state;
        l.Time = normalizedTime;
        l.Next = null;
        if (IsActiveAndEnabled) Evaluate();
    }

    /// <summary>
    /// Fades from the layer's state into another over <paramref name="normalizedDuration"/> of the
    /// current state's length, the new state starting at <paramref name="normalizedTime"/>. With no
    /// state playing yet it is a plain switch. An unknown state is logged and changes nothing.
    /// </summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = 0f)
    {
        var l = Layer(layer < 0 ? 0 : layer);
        var state = Resolve(l, stateName, "CrossFade");
        if (state is null) return;
        if (float.IsNegativeInfinity(normalizedTime) || float.IsNaN(normalizedTime)) normalizedTime = 0f;
        if (l.Current is null) l.EnterDefault();
        if (l.Next is not null)
        {
            // A fade interrupted by another: the state being faded in becomes the source.
            l.Current = l.Next;
            l.Time = l.NextTime;
            l.Next = null;
        }
        float seconds = MathF.Max(0f, normalizedDuration) * l.Current!.LengthFor(ParamOf(l.Current));
        if (seconds <= 0f)
        {
            l.Current = state;
            l.Time = normalizedTime;
            return;
        }
        l.Next = state;
        l.NextTime = normalizedTime;
        l.FadeElapsed = 0f;
        l.FadeDuration = seconds;
    }

    AnimatorState? Resolve(AnimatorLayer l, string name, string call)
    {
        var state = l.Find(name);
        if (state is null) Engine.Log.Warning($"Animator.{call} on '{Name}': no state '{name}' in layer '{l.Name}'.");
        return state;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var l = Layer(layer);
        if (l.Current is null) l.EnterDefault();
        if (l.Current is null) return new AnimatorStateInfo("", 0, 0, false);
        return new AnimatorStateInfo(l.Current.Name, l.Time, l.Current.LengthFor(ParamOf(l.Current)), l.Current.Loop);
    }

    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        var l = Layer(layer);
        return l.Next is null ? new AnimatorStateInfo("", 0, 0, false) : new AnimatorStateInfo(l.Next.Name, l.NextTime, l.Next.LengthFor(ParamOf(l.Next)), l.Next.Loop);
    }

    /// <summary>The state playing on a layer (the source while a fade runs).</summary>
    public string GetCurrentStateName(int layer = 0) => GetCurrentStateInfo(layer).Name;

    public bool IsInTransition(int layer = 0) => Layer(layer).Next is not null;

    /// <summary>
    /// Binds every state's clips to this object's transforms now, active or not, so that the
    /// frame the object first plays (a crowd switched on as the camera nears) allocates nothing.
    /// Main thread.
    /// </summary>
    public void Prebind()
    {
        Bind();
        foreach (var l in _layers)
            foreach (var s in l.States)
                foreach (var (_, clip) in s.Clips) MapOf(clip);
    }

    // ---- moments ------------------------------------------------------------------------------

    protected internal override void Start()
    {
        foreach (var l in _layers) if (l.Current is null) l.EnterDefault();
        Evaluate();
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime * Speed;
        foreach (var l in _layers) Advance(l, dt);
        // Spread by object, so a crowd on a long interval does not pose all in one frame.
        if (_poseInterval == 1 || (Engine.Time.FrameCount + GameObject.InstanceId) % _poseInterval == 0) Evaluate();
    }

    void Advance(AnimatorLayer l, float dt)
    {
        if (l.Current is null) l.EnterDefault();
        var cur = l.Current;
        if (cur is null) return;
        l.Time += Step(cur, dt);
        if (l.Next is { } next)
        {
            l.NextTime += Step(next, dt);
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
            {
                l.Current = next;
                l.Time = l.NextTime;
                l.Next = null;
            }
        }
        else if (!cur.Loop && cur.ExitTo is { } exit && l.Time >= 1f)
        {
            var target = l.Find(exit);
            if (target is null) { Engine.Log.Warning($"Animator on '{Name}': exit state '{exit}' of '{cur.Name}' does not exist."); cur.ExitTo = null; }
            else CrossFade(exit, cur.ExitFade, _layers.IndexOf(l));
        }
    }

    float Step(AnimatorState s, float dt)
    {
        float len = s.LengthFor(ParamOf(s));
        return len > 0 ? dt * s.Speed / len : 0f;
    }

    float ParamOf(AnimatorState s) => s.BlendParameter is null ? 0f : GetFloat(s.BlendParameter);

    // ---- pose ---------------------------------------------------------------------------------

    sealed class Binding(string path)
    {
        public readonly string Path = path;
        public Transform? Target;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
    }

    /// <summary>A clip's curve for each binding, by binding index; rebuilt when the clip gains curves.</summary>
    sealed class ClipMap
    {
        public int CurveCount = -1;
        public ClipCurve?[] ByBinding = [];
    }

    /// <summary>A state's clips at one moment, picked once per pose rather than once per path.</summary>
    readonly struct StateSample(ClipMap a, float timeA, ClipMap? c, float timeC, float w)
    {
        public readonly ClipMap A = a;
        public readonly float TimeA = timeA;
        public readonly ClipMap? C = c;
        public readonly float TimeC = timeC;
        public readonly float W = w;
    }

    void Bind()
    {
        if (!_bindingsDirty) return;
        _bindingsDirty = false;
        _clipMaps.Clear();
        foreach (var l in _layers)
            foreach (var s in l.States)
                foreach (var (_, clip) in s.Clips)
                    // Indexed: every figure of a tile binds as it wakes, and a foreach through the interface boxes.
                    for (int k = 0; k < clip.Curves.Count; k++)
                    {
                        var c = clip.Curves[k];
                        if (_bindings.ContainsKey(c.Path)) continue;
                        var t = c.Path.Length == 0 ? Transform : Transform.Find(c.Path);
                        if (t is null) Engine.Log.Warning($"Animator on '{Name}': no child '{c.Path}' for clip '{clip.Name}'.");
                        var b = new Binding(c.Path)
                        {
                            Target = t,
                            RestPosition = t?.LocalPosition ?? default,
                            RestRotation = t?.LocalRotation ?? Quaternion.Identity,
                        };
                        _bindings[c.Path] = b;
                        _bindingList.Add(b);
                    }
    }

    ClipMap MapOf(AnimationClip clip)
    {
        var curves = clip.Curves;
        if (_clipMaps.TryGetValue(clip, out var m) && m.CurveCount == curves.Count && m.ByBinding.Length == _bindingList.Count) return m;
        m ??= new ClipMap();
        m.CurveCount = curves.Count;
        m.ByBinding = new ClipCurve?[_bindingList.Count];
        for (int i = 0; i < _bindingList.Count; i++)
        {
            var path = _bindingList[i].Path;
            for (int k = 0; k < curves.Count; k++)
                if (curves[k].Path == path) { m.ByBinding[i] = curves[k]; break; }
        }
        _clipMaps[clip] = m;
        return m;
    }

    StateSample Prepare(AnimatorState s, float normalised)
    {
        var (a, c, w) = s.Pick(ParamOf(s));
        var ma = MapOf(a);
        if (w > 0 && c != a) return new StateSample(ma, a.LocalTime(normalised), MapOf(c), c.LocalTime(normalised), w);
        return new StateSample(ma, a.LocalTime(normalised), null, 0f, w);
    }

    /// <summary>Writes the pose of every layer to the bound transforms.</summary>
    void Evaluate()
    {
        Bind();
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            if (l.Current is null) continue;
            bool baseLayer = li == 0;
            var cur = Prepare(l.Current, l.Time);
            bool fading = l.Next is not null;
            var next = fading ? Prepare(l.Next!, l.NextTime) : default;
            float fade = !fading ? 0f : l.FadeDuration > 0 ? GameMath.Clamp01(l.FadeElapsed / l.FadeDuration) : 1f;
            for (int i = 0; i < _bindingList.Count; i++)
            {
                var b = _bindingList[i];
                var target = b.Target;
                if (target is null) continue;
                bool animP = false, animR = false;
                Vector3 p;
                Quaternion r;
                if (!fading) SampleState(cur, i, b, out p, out r, ref animP, ref animR);
                else
                {
                    SampleState(cur, i, b, out var p0, out var r0, ref animP, ref animR);
                    SampleState(next, i, b, out var p1, out var r1, ref animP, ref animR);
                    p = Vector3.Lerp(p0, p1, fade);
                    r = Quaternion.Slerp(r0, r1, fade);
                }
                if (!baseLayer)
                {
                    if (animP) p = Vector3.Lerp(target.LocalPosition, p, l.Weight);
                    if (animR) r = Quaternion.Slerp(target.LocalRotation, r, l.Weight);
                }
                // One write marks the limb's subtree changed once, not once per channel.
                if (animP && animR) target.SetLocalPositionAndRotation(p, r);
                else if (animP) target.LocalPosition = p;
                else if (animR) target.LocalRotation = r;
            }
        }
    }

    static void SampleState(in StateSample s, int binding, Binding b, out Vector3 p, out Quaternion r, ref bool animP, ref bool animR)
    {
        Vector3 pa = b.RestPosition;
        Quaternion ra = b.RestRotation;
        SampleCurve(s.A.ByBinding[binding], s.TimeA, ref pa, ref ra, ref animP, ref animR);
        if (s.W <= 0) { p = pa; r = ra; return; }
        Vector3 pc = pa;
        Quaternion rc = ra;
        if (s.C is { } c)
        {
            pc = b.RestPosition;
            rc = b.RestRotation;
            SampleCurve(c.ByBinding[binding], s.TimeC, ref pc, ref rc, ref animP, ref animR);
        }
        p = Vector3.Lerp(pa, pc, s.W);
        r = Quaternion.Slerp(ra, rc, s.W);
    }

    static void SampleCurve(ClipCurve? c, float t, ref Vector3 p, ref Quaternion r, ref bool animP, ref bool animR)
    {
        if (c is null) return;
        if (c.Positions is not null) { p = c.SamplePosition(t); animP = true; }
        if (c.Rotations is not null) { r = c.SampleRotation(t); animR = true; }
    }

    AnimatorLayer Layer(int index)
    {
        if ((uint)index >= (uint)_layers.Count) throw new ArgumentOutOfRangeException(nameof(index), $"The animator on '{Name}' has {_layers.Count} layer(s).");
        return _layers[index];
    }

    sealed class AnimatorLayer(string name)
    {
        public string Name { get; } = name;
        public float Weight = 1f;
        public readonly List<AnimatorState> States = new();
        public AnimatorState? Current;
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        public float FadeElapsed;
        public float FadeDuration;

        public AnimatorState? Find(string name)
        {
            foreach (var s in States) if (s.Name == name) return s;
            return null;
        }

        public void EnterDefault()
        {
            if (States.Count == 0) return;
            Current = States[0];
            Time = 0;
        }
    }
}
