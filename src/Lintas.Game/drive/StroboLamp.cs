using System.Collections;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A strobe lamp's light show: plays sprite sheets through its material's emission map, one tile at
/// a time, each sheet a number of times with a new emission colour per play, then the next sheet.
/// Enabled only while the strobe-on material is in place (<see cref="ControlStrobo"/>); each
/// enabling starts again at the first sheet.
/// </summary>
public sealed class StroboLamp : Behaviour
{
    public enum TOrder { Order = 0, PingPong = 1, Random = 2 }

    /// <summary>One sprite sheet and how to play it.</summary>
    public sealed class TAnimation
    {
        public TextureBase? AnimTexture;
        public TOrder FramesOrder = TOrder.Order;
        public int PlayCount = 10;
        public int XTiles = 1;
        public int YTiles = 1;
        public float FPS = 10f;
    }

    /// <summary>Emission colour of plays 0..5; later plays keep the last.</summary>
    static readonly ColorRgba[] s_playColors =
    [
        ColorRgba.Green, ColorRgba.Red, ColorRgba.Blue, new(255, 235, 4), new(0, 255, 255), new(255, 0, 255),
    ];

    public List<TAnimation> Animations = new();
    public TAnimation? anim;
    public int animID;
    public Material? mat;
    public TextureBase? lastText;

    protected override void OnEnable() => AnimationsStart();

    public void AnimationsStart()
    {
        if (Animations.Count == 0) return;
        mat = GetComponent<MeshRenderer>()?.Material;
        if (mat is null)
        {
            Engine.Log.Warning($"StroboLamp on '{Name}': no renderer with a material; the strobe stays dark.");
            return;
        }
        lastText = mat.GetTexture(Material.EmissionMapProperty);
        animID = -1;
        AnimationsNext();
    }

    public void AnimationsNext()
    {
        animID = animID + 1 >= Animations.Count ? 0 : animID + 1;
        anim = Animations[animID];
        // A sheet without a texture or a speed ends the show where it is.
        if (anim.AnimTexture is not null && anim.FPS > 0f) StartRoutine(AnimationPlay());
    }

    public IEnumerator AnimationPlay()
    {
        var a = anim!;
        var m = mat!;
        int columns = Math.Max(1, a.XTiles), rows = Math.Max(1, a.YTiles);
        float stepx = 1f / columns, stepy = 1f / rows;
        bool pong = false;
        var so = new Vector4(stepx, stepy, 0f, 1f - stepy);
        if (!ReferenceEquals(a.AnimTexture, lastText))
        {
            m.SetTexture(Material.EmissionMapProperty, a.AnimTexture);
            lastText = a.AnimTexture;
        }
        var frameWait = new WaitForSeconds(1f / a.FPS);
        for (int i = 0; i < a.PlayCount; i++)
        {
            if (i < s_playColors.Length) m.SetColor(Material.EmissionColorProperty, s_playColors[i]);
            for (int y = 0; y < rows; y++)
            {
                for (int x = 0; x < columns; x++)
                {
                    switch (a.FramesOrder)
                    {
                        case TOrder.Order:
                            so.Z = stepx * x;
                            so.W = 1f - stepy - stepy * y;
                            break;
                        case TOrder.PingPong when !pong:
                            so.Z = stepx * x;
                            so.W = 1f - stepy - stepy * y;
                            break;
                        case TOrder.PingPong:
                            so.Z = 1f - stepx - stepx * x;
                            so.W = stepy * y;
                            break;
                        case TOrder.Random:
                            // The offset accumulates; the texture wraps.
                            so.Z += stepx * Engine.Random.Range(0, columns - 1);
                            so.W += stepy * Engine.Random.Range(0, rows - 1);
                            break;
                    }
                    m.SetVector(Material.EmissionScaleOffsetProperty, so);
                    yield return frameWait;
                }
            }
            if (a.FramesOrder == TOrder.PingPong) pong = !pong;
            else if (a.FramesOrder == TOrder.Order) { so.Z = 0f; so.W = 0f; }
        }
        AnimationsNext();
    }
}
