namespace Lintas.Platform;

/// <summary>
/// Text standing in the world on the object's XY plane, read from behind its forward (a camera
/// looking along the object's +Z reads it). <see cref="Size"/> is a line's height in world units.
/// </summary>
public sealed class TextMesh : Behaviour, IRenderListItem
{
    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public string Text { get; set; } = "";
    public float Size { get; set; } = 1f;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    protected internal override void OnEnable() => Engine.RenderWorld.Texts.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Texts.Remove(this);
}
