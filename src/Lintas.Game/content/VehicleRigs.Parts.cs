using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>The moving and lighting parts of a locomotive: hinged cab doors, wiper arms, the strobe bar and the special horn.</summary>
internal static partial class VehicleRigs
{
    static readonly Material WiperBlade = new("Wiper blade", new ColorRgba(24, 24, 26));
    static readonly Material StrobeOff = new("Strobe off", new ColorRgba(90, 90, 96));
    /// <summary>Told apart from the off material by its shader: the strobe animates only while it is in place.</summary>
    internal static readonly Material StrobeOn = new("Strobe on", new ColorRgba(120, 120, 126)) { Shader = StrobeShader, EmissionColor = ColorRgba.White };
    internal const string StrobeShader = "Lit/Strobe";
    /// <summary>Width of a cab door leaf, along the body.</summary>
    const float DoorWidth = 0.8f;
    /// <summary>One wipe there and back, seconds.</summary>
    const float WipePeriod = 1.2f;
    const float WiperArmLength = 0.55f;

    static readonly Lazy<AudioClip> SpecialHornClip = new(() => Melody("special horn", [392f, 523f, 659f, 523f, 659f, 784f], 0.22f));
    static readonly Lazy<AudioClip> WiperSwish = new(WiperLoop);
    static readonly Lazy<Texture> StrobeSheet = new(StrobeFrames);

    /// <summary>
    /// A cab door: the named object is the hinge at the door's front edge, so turning it swings the
    /// leaf (its child) outward like a real door instead of spinning it about its middle.
    /// </summary>
    static GameObject CabDoor(GameObject root, string name, float x, float z)
    {
        var hinge = root.CreateChild(name);
        hinge.Transform.LocalPosition = new Vector3(x, 2.4f, z + DoorWidth * 0.5f);
        var leaf = hinge.CreateChild(name + " leaf");
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, -DoorWidth * 0.5f);
        leaf.Transform.LocalScale = new Vector3(0.05f, 1.9f, DoorWidth);
        var r = leaf.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = Door;
        return hinge;
    }

    /// <summary>
    /// The wiper assembly: two arms on the front windscreen, each a pivot with a blade and an
    /// animator that sweeps it while the wipers run (the animators start switched off, as the
    /// wipers do), and the sound object the controller shows while they run. A locomotive without a
    /// front windscreen (steam) keeps the assembly and sound but has no arms.
    /// </summary>
    static void Wipers(GameObject root, LocoRig rig, float front)
    {
        var (assembly, left, right, sound) = WiperParts(root, rig, front);
        var rigWiper = root.AddComponent<VehicleWiper>();
        (rigWiper.Wiper, rigWiper.WiperKiri, rigWiper.WiperKanan, rigWiper.SuaraWiper) = (assembly, left, right, sound);
    }

    /// <summary>The wiper assembly at the screen's foot, its two arms (none without a windscreen) and its sound object.</summary>
    static (GameObject Assembly, GameObject? Left, GameObject? Right, GameObject Sound) WiperParts(GameObject root, LocoRig rig, float front)
    {
        var wiper = root.CreateChild("Wiper");
        wiper.Transform.LocalPosition = new Vector3(0f, 1f, front);
        GameObject? left = null, right = null;
        if (rig.Screen is { } screen)
        {
            left = WiperArm(wiper, "wiper-kiri", -0.55f, screen, front);
            right = WiperArm(wiper, "wiper-kanan", 0.45f, screen, front);
        }
        var sound = wiper.CreateChild("wiper_Suara");
        var src = sound.AddComponent<AudioSource>();
        src.Clip = WiperSwish.Value;
        src.Loop = true;
        src.Volume = 0.35f;
        src.PlayOnAwake = true;
        src.Spatial = true;
        src.MinDistance = 3f;
        src.MaxDistance = 60f;
        return (wiper, left, right, sound);
    }

    static GameObject WiperArm(GameObject wiper, string name, float x, WindScreen screen, float front)
    {
        // The pivot sits on the glass at its foot; the screen's pitch tilts the plane it sweeps in.
        var mount = wiper.CreateChild(name + " mount");
        mount.Transform.LocalPosition = new Vector3(x, screen.Y - 1f, screen.Z - front + 0.03f);
        mount.Transform.LocalRotation = GameMath.Euler(screen.Pitch, 0f, 0f);
        var arm = mount.CreateChild(name);
        // At rest the blade lies along the foot of the screen, pointing left.
        arm.Transform.LocalRotation = GameMath.Euler(0f, 0f, 88f);
        var blade = arm.CreateChild(name + " blade");
        blade.Transform.LocalPosition = new Vector3(0f, WiperArmLength * 0.5f, 0.02f);
        blade.Transform.LocalScale = new Vector3(0.05f, WiperArmLength, 0.03f);
        var r = blade.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = WiperBlade;

        var clip = new AnimationClip("wipe").AddRotation("",
            (0f, new Vector3(0f, 0f, 88f)), (WipePeriod * 0.5f, new Vector3(0f, 0f, -10f)), (WipePeriod, new Vector3(0f, 0f, 88f)));
        var animator = arm.AddComponent<Animator>();
        animator.AddState("wipe", clip);
        animator.Enabled = false;
        return arm;
    }

    /// <summary>
    /// A roof beacon bar and a strip across the front, both on the strobe material switch; each
    /// plays the flash sheet through its emission map while the strobe-on material is in place.
    /// </summary>
    static void Strobes(GameObject root, VehicleLamp lamp, LocoRig rig, float front)
    {
        if (rig.Beacon is not { } beacon) return;
        lamp.StroboLamp = StrobeBody(root, "StroboLamp", beacon, new Vector3(1.4f, 0.22f, 0.3f));
        lamp.StroboList = StrobeBody(root, "StroboList", new Vector3(0f, 1.25f, front + 0.02f), new Vector3(2.2f, 0.12f, 0.06f));
        (lamp.LampuStroboOff, lamp.LampuStroboOn) = (StrobeOff, StrobeOn);
    }

    static MeshRenderer StrobeBody(GameObject root, string name, Vector3 at, Vector3 size)
    {
        var go = root.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = StrobeOff;
        var strobe = go.AddComponent<StroboLamp>();
        strobe.Animations.Add(new StroboLamp.TAnimation { AnimTexture = StrobeSheet.Value, XTiles = 4, YTiles = 2, FPS = 12f, PlayCount = 6 });
        strobe.Animations.Add(new StroboLamp.TAnimation { AnimTexture = StrobeSheet.Value, FramesOrder = StroboLamp.TOrder.PingPong, XTiles = 4, YTiles = 2, FPS = 16f, PlayCount = 4 });
        // Off until the strobe-on material arrives; the switch enables it.
        strobe.Enabled = false;
        go.AddComponent<ControlStrobo>().shader1 = StrobeShader;
        return r;
    }

    /// <summary>
    /// Eight frames of a light bar split in four lamps, laid out 4 × 2: left pair, right pair twice,
    /// then all, none, outer, inner. White where lit: the emission colour gives each play its colour.
    /// </summary>
    static Texture StrobeFrames()
    {
        const int frameW = 16, frameH = 4, columns = 4, rows = 2;
        ReadOnlySpan<int> lit = [0b0011, 0b1100, 0b0011, 0b1100, 0b1111, 0b0000, 0b1001, 0b0110];
        var t = new Texture(frameW * columns, frameH * rows, name: "Strobe frames");
        t.Fill(ColorRgba.Black);
        for (int f = 0; f < lit.Length; f++)
        {
            int fx = f % columns * frameW, fy = f / columns * frameH;
            for (int lamp = 0; lamp < 4; lamp++)
            {
                if ((lit[f] & (1 << lamp)) == 0) continue;
                // A dark gap between lamps keeps them apart on the bar.
                for (int x = 1; x < 4; x++)
                    for (int y = 0; y < frameH; y++) t.SetPixel(fx + lamp * 4 + x, fy + y, ColorRgba.White);
            }
        }
        t.Smooth = false;
        t.MarkChanged();
        return t;
    }

    /// <summary>Notes played one after another, each a horn chord with its own short envelope.</summary>
    static AudioClip Melody(string name, float[] notes, float noteSeconds)
    {
        int per = (int)(noteSeconds * ClipSynth.SampleRate);
        var s = new float[per * notes.Length];
        for (int n = 0; n < notes.Length; n++)
        {
            var note = ClipSynth.Mix(name,
                ClipSynth.Tone(name, notes[n], noteSeconds, 0.25f, Waveform.Saw, new Envelope(0.015f, 0.05f, 0.8f, 0.04f)),
                ClipSynth.Tone(name, notes[n] * 1.5f, noteSeconds, 0.1f, Waveform.Square, new Envelope(0.015f, 0.05f, 0.8f, 0.04f)));
            Array.Copy(note.Samples!, 0, s, n * per, Math.Min(per, note.Samples!.Length));
        }
        return AudioClip.FromSamples(name, s, 1, ClipSynth.SampleRate);
    }

    /// <summary>A rubber swish twice per wipe (once each way), looping with the arms.</summary>
    static AudioClip WiperLoop()
    {
        var noise = ClipSynth.Noise("wiper", WipePeriod, 0.5f, 1800f, Envelope.Flat, seed: 23).Samples!;
        var s = new float[noise.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float phase = (float)i / s.Length * 2f * MathF.PI * 2f;
            float sweep = MathF.Sin(phase * 0.5f);
            s[i] = noise[i] * sweep * sweep;
        }
        return AudioClip.FromSamples("wiper swish", s, 1, ClipSynth.SampleRate);
    }
}
