using System.Numerics;
using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// Animates a flag (or any cloth) by showing, one after another, the meshes of a container whose
/// children are the frames: a prebuilt mesh is swapped per frame, nothing is computed per vertex.
/// Flags no camera sees do nothing. Main thread only.
/// </summary>
public sealed class FlagAnimatedMesh : Behaviour
{
    /// <summary>Grows by half a millisecond per started flag so a tile's flags do not all switch on together.</summary>
    public static float updateSeed;

    /// <summary>Container whose children, in child order, are the frames; each carries a mesh.</summary>
    public Transform? meshContainerFBX;

    /// <summary>The container the cache was built from.</summary>
    public Transform? meshCached;

    /// <summary>The frames' mesh holders, one per frame (null for a child without one).</summary>
    public MeshRenderer?[] meshCache = [];
    public int meshCacheCount;

    /// <summary>The holder on this object whose mesh is swapped; with this engine it is also the renderer.</summary>
    public MeshRenderer? meshFilter;
    public MeshRenderer? rendererComponent;
    public Transform? transformCache;

    /// <summary>Frames per second.</summary>
    public float playSpeed = 1f;

    /// <summary>When above 0, the speed is drawn from <see cref="playSpeed"/> ± this.</summary>
    public float playSpeedRandom;
    public bool randomSpeedLoop;
    public float currentSpeed;

    /// <summary>Fractional frame position; the frame shown is its integer part.</summary>
    public float currentFrame;

    /// <summary>Base delay before the automatic start, seconds.</summary>
    public float updateInterval = 0.05f;

    public bool randomRotateX, randomRotateY, randomRotateZ;
    public bool randomRotateLoop;
    public bool randomStartFrame = true;
    public bool loop = true;
    public bool pingPong;
    public bool playOnAwake = true;

    /// <summary>Range (min, max) the start delay is drawn from, seconds.</summary>
    public Vector2 randomStartDelay;
    public float startDelay, startDelayCounter;

    /// <summary>True while a ping-pong animation moves forward.</summary>
    public bool pingPongToggle;
    public float delta;

    protected override void Start()
    {
        transformCache = Transform;
        if (meshContainerFBX is not null && meshContainerFBX != meshCached) CacheMeshes();
        startDelay = Engine.Random.Range(randomStartDelay.X, randomStartDelay.Y);
        updateSeed += 0.0005f;
        if (playOnAwake) Invoke(Play, updateInterval + updateSeed);
        if (updateInterval <= updateSeed) updateSeed = 0f;
        rendererComponent ??= GetComponent<MeshRenderer>();
    }

    /// <summary>Reads the frames of <see cref="meshContainerFBX"/> into the cache and shows a random one.</summary>
    public void CacheMeshes()
    {
        rendererComponent = GetComponent<MeshRenderer>();
        meshFilter = rendererComponent;
        var container = meshContainerFBX;
        meshCacheCount = container?.ChildCount ?? 0;
        meshCached = container;
        meshCache = new MeshRenderer?[meshCacheCount];
        for (int i = 0; i < meshCacheCount; i++) meshCache[i] = container!.GetChild(i).GameObject.GetComponent<MeshRenderer>();
        currentFrame = RandomFrame();
        ShowFrame();
    }

    /// <summary>Starts (or restarts) the animation now.</summary>
    public void Play()
    {
        CancelInvoke(nameof(Play));
        currentFrame = randomStartFrame ? RandomFrame() : 0f;
        ShowFrame();
        Enabled = true;
        DrawSpeed();
        RandomRotate();
    }

    protected override void Update()
    {
        delta = Engine.Time.DeltaTime;
        startDelayCounter += delta;
        if (startDelay < startDelayCounter)
        {
            if (rendererComponent is not null) rendererComponent.Enabled = true;
            Animate();
        }
        if (!Enabled && rendererComponent is not null) rendererComponent.Enabled = false;
    }

    void Animate()
    {
        if (rendererComponent is null || !rendererComponent.IsVisible) return;
        bool loopEnd = pingPong ? PingPongStep() : ForwardStep();
        if (loopEnd)
        {
            if (randomSpeedLoop) DrawSpeed();
            if (randomRotateLoop) RandomRotate();
        }
        ShowFrame();
    }

    /// <summary>Moves forward one frame time; true at a loop end.</summary>
    public bool ForwardStep()
    {
        currentFrame += currentSpeed * delta;
        if (currentFrame > meshCacheCount + 1) currentFrame = 0f;
        // Carries the overshoot as a small negative position, which still shows frame 0.
        else if (currentFrame >= meshCacheCount) currentFrame = meshCacheCount - currentFrame;
        else return false;
        if (!loop) Enabled = false;
        return true;
    }

    /// <summary>Moves forward or backward one frame time, turning at both ends; true at a turn.</summary>
    public bool PingPongStep()
    {
        currentFrame += pingPongToggle ? currentSpeed * delta : -currentSpeed * delta;
        if (currentFrame <= 0f)
        {
            currentFrame = 0f;
            pingPongToggle = true;
            return true;
        }
        if (currentFrame >= meshCacheCount)
        {
            currentFrame = meshCacheCount - 1;
            pingPongToggle = false;
            return true;
        }
        return false;
    }

    /// <summary>Index of the frame shown for <see cref="currentFrame"/>.</summary>
    public int FrameIndex => (int)currentFrame;

    void ShowFrame()
    {
        int i = FrameIndex;
        if ((uint)i >= (uint)meshCacheCount || meshFilter is null) return;
        if (meshCache[i] is { } holder) meshFilter.Mesh = holder.Mesh;
    }

    /// <summary>A position in [0, count), so its frame always exists.</summary>
    float RandomFrame()
    {
        if (meshCacheCount <= 0) return 0f;
        float v = Engine.Random.Value * meshCacheCount;
        // The draw is below 1, but rounding to float can still land on the count itself.
        return v < meshCacheCount ? v : MathF.BitDecrement(meshCacheCount);
    }

    void DrawSpeed()
    {
        currentSpeed = playSpeedRandom > 0f
            ? Engine.Random.Range(playSpeed - playSpeedRandom, playSpeed + playSpeedRandom)
            : playSpeed;
    }

    void RandomRotate()
    {
        if (!(randomRotateX || randomRotateY || randomRotateZ)) return;
        var t = transformCache ?? Transform;
        var e = t.LocalEulerAngles;
        if (randomRotateX) e.X = Engine.Random.Range(0, 360);
        if (randomRotateY) e.Y = Engine.Random.Range(0, 360);
        if (randomRotateZ) e.Z = Engine.Random.Range(0, 360);
        t.LocalEulerAngles = e;
    }
}
