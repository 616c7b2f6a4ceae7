using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>An image that takes pointers only while it can be seen: a faded-out cover must not swallow the clicks meant for the menu.</summary>
public sealed class PointerWhileVisible : Behaviour
{
    public Graphic? graphic;

    protected override void LateUpdate()
    {
        if (graphic is null) return;
        bool visible = graphic.Color.A > 0;
        if (graphic.RaycastTarget != visible) graphic.RaycastTarget = visible;
    }
}
