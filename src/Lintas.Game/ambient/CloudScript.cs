using Lintas.Drive;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// Keeps the cloud layer centred on the player vehicle, every frame. With a texture tile size set
/// it also slides the layer's texture against that move, so the clouds hold still over the ground
/// (drifting with <see cref="wind"/>) instead of travelling with the player.
/// </summary>
public sealed class CloudScript : Behaviour
{
    /// <summary>The driven vehicle (the scene's seam, or outside a driving scene the object tagged "Player").</summary>
    public GameObject? target;

    DrivenVehicle? _driven;

    /// <summary>World units one repeat of the cloud texture spans on the layer's mesh; 0 leaves the texture alone.</summary>
    public float textureTile;

    /// <summary>Drift of the cloud texture in texture repeats per second (x, z).</summary>
    public Vector2 wind;

    protected override void Start()
    {
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null) target = Engine.FindWithTag(Tags.Player);
        else
        {
            _driven.Changed += OnDrivenChanged;
            OnDrivenChanged(_driven);
        }
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
    }

    void OnDrivenChanged(DrivenVehicle driven) => target = driven.Vehicle;

    protected override void Update()
    {
        if (target is null || target.IsDestroyed) return;
        var p = target.Transform.Position;
        Transform.Position = p;
        if (textureTile <= 0f || GetComponent<MeshRenderer>()?.Material is not { } m) return;
        float t = Engine.Time.FrameTime;
        // Kept in 0..1: the texture repeats, and a small offset keeps its precision far from the origin.
        float u = GameMath.Repeat(p.X / textureTile + wind.X * t, 1f);
        float v = GameMath.Repeat(p.Z / textureTile + wind.Y * t, 1f);
        m.MainTextureScaleOffset = m.MainTextureScaleOffset with { Z = u, W = v };
    }
}
