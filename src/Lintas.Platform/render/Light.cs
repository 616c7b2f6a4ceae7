namespace Lintas.Platform;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light. A directional light shines along its object's forward (+Z); point and spot lights
/// reach <see cref="Range"/> units, a spot within <see cref="SpotAngle"/> degrees of forward.
/// </summary>
public sealed class Light : Behaviour, IRenderListItem
{
    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.RenderWorld.Lights.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Lights.Remove(this);
}
