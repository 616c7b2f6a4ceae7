using System.Numerics;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// The on-screen steering wheel: a press on the picture holds it, the pointer's turn about the
/// wheel's centre turns it (up to <see cref="maxAngle"/> degrees each way), and once let go it
/// springs back to centre by <see cref="wheelFreeSpeed"/> degrees a frame at 60 frames a second
/// (scaled by the frame's time, so a slow frame returns as far as the frames it stands for).
/// The drag starts on the first pixel the pointer moves; a release anywhere lets the wheel go.
/// Main thread only; nothing here allocates per frame.
/// </summary>
public sealed class Setir : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IEndDragHandler, IImmediateDrag
{
    public const float maxAngle = 500f;
    /// <summary>The current wheel angle in degrees, positive clockwise (right), within ±<see cref="maxAngle"/>.</summary>
    public static float wheelAngle;

    /// <summary>The frame the return speed is counted in.</summary>
    public const float ReferenceFrame = 1f / 60f;

    public Image? setir;
    public float wheelFreeSpeed = 10f;
    public float centerDeadZoneRadius = 5f;
    public float defaultAlpha = 0.5f;
    public float activeAlpha = 1f;
    public bool Interactable = true;
    public RectTransform? wheelRect;
    public CanvasGroup? canvasGroup;

    float wheelTempAngle, wheelNewAngle;
    bool isHold;
    Vector2 wheelCenter, touchPos;

    /// <summary>The steering value −1..1, to three decimals (halves to even).</summary>
    public static float GetInput() => MathF.Round(wheelAngle / maxAngle, 3, MidpointRounding.ToEven);

    public int GetAngle() => (int)MathF.Floor(wheelAngle);

    public bool isPressed() => isHold;

    protected override void Awake()
    {
        wheelRect ??= GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>();
        // A new driving scene starts with the wheel centred, whatever the last one left.
        wheelAngle = 0f;
    }

    protected override void Start()
    {
        if (wheelRect is not null) wheelCenter = wheelRect.ScreenPivot;
        if (canvasGroup is not null) canvasGroup.Alpha = defaultAlpha;
    }

    /// <summary>The unsigned angle, degrees, between screen up and the pointer as seen from the centre.</summary>
    public float AngleOf(Vector2 p)
    {
        var v = p - wheelCenter;
        var up = new Vector2(0f, 1f);
        float len = MathF.Sqrt(v.LengthSquared() * up.LengthSquared());
        if (len < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(v, up) / len, -1f, 1f)) * 57.29578f;
    }

    public void OnPointerDown(PointerEventData e)
    {
        e.Use();
        // The centre as the wheel stands now: the layout may have changed since the first frame.
        if (wheelRect is not null) wheelCenter = wheelRect.ScreenPivot;
        isHold = true;
        touchPos = e.Position;
        wheelTempAngle = AngleOf(touchPos);
    }

    public void OnDrag(PointerEventData e)
    {
        e.Use();
        touchPos = e.Position;
    }

    public void OnEndDrag(PointerEventData e) => isHold = false;

    public void OnPointerUp(PointerEventData e) => isHold = false;

    protected override void Update()
    {
        if (!isHold)
        {
            if (canvasGroup is not null) canvasGroup.Alpha = defaultAlpha;
            float step = wheelFreeSpeed * Engine.Time.DeltaTime / ReferenceFrame;
            if (wheelAngle != 0f)
            {
                if (step > MathF.Abs(wheelAngle)) wheelAngle = 0f;
                else wheelAngle -= MathF.Sign(wheelAngle) * step;
            }
        }
        else if (Interactable)
        {
            if (canvasGroup is not null) canvasGroup.Alpha = activeAlpha;
            wheelNewAngle = AngleOf(touchPos);
            if (Vector2.Distance(touchPos, wheelCenter) > centerDeadZoneRadius)
            {
                // Screen y runs up: the right half turns clockwise as the angle from up grows.
                if (touchPos.X > wheelCenter.X) wheelAngle += wheelNewAngle - wheelTempAngle;
                else wheelAngle -= wheelNewAngle - wheelTempAngle;
            }
            wheelAngle = Math.Clamp(wheelAngle, -maxAngle, maxAngle);
            wheelTempAngle = wheelNewAngle;
        }
        if (wheelRect is not null) wheelRect.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }
}
