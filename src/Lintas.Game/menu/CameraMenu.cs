using System.Numerics;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// The showroom's orbit camera: one finger (the mouse) drags it round the target, two fingers (the
/// wheel) pinch it nearer or farther, and it may circle by itself. A press that starts on a control
/// does not move it for as long as it lasts.
/// </summary>
public sealed class CameraMenu : Behaviour
{
    public const float PitchMin = 0f, PitchMax = 50f;

    public Transform? target;
    public float distance = 5f;
    public float lerpDistance;
    public float distanceMin = 3f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;
    public bool AutoRotate;
    public float orbitingSpeed = 0.2f;
    public bool uiBlocking;
    public EventSystem? eventSystem;
    /// <summary>How far, as a fraction of the distance, the camera slides to its right so the target shows left of centre (beside a panel).</summary>
    public float sideShiftTarget;
    public float sideShift;

    bool _pressStartedOnUi;

    protected override void Start()
    {
        ResetValues();
        lerpDistance = distance;
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
        eventSystem = Engine.EventSystem;
    }

    public void ResetValues()
    {
        var e = Transform.EulerAngles;
        rotationYAxis = e.Y;
        rotationXAxis = e.X;
        velocityX = 0f;
        velocityY = 0f;
    }

    protected override void Update()
    {
        if (eventSystem is null) return;
        var input = Engine.Input;
        bool over = eventSystem.IsPointerOverGameObject(-1) || eventSystem.IsPointerOverGameObject(0)
            || eventSystem.IsPointerOverGameObject(1) || eventSystem.IsPointerOverGameObject(2);
        // A drag that began on a button keeps the camera still even once it leaves the button.
        if (input.GetMouseButtonDown(0)) _pressStartedOnUi = over;
        else if (!input.GetMouseButton(0)) _pressStartedOnUi = false;
        uiBlocking = over || _pressStartedOnUi;
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;
        if (input.TouchCount == 1 && !uiBlocking)
        {
            var t = input.GetTouch(0);
            float k = dt / (t.DeltaTime + 0.001f) * 0.05f;
            velocityX += t.DeltaPosition.X * k;
            velocityY += t.DeltaPosition.Y * k;
        }
        else if (input.TouchCount == 2)
        {
            var a = input.GetTouch(0);
            var b = input.GetTouch(1);
            float before = ((a.Position - a.DeltaPosition) - (b.Position - b.DeltaPosition)).Length();
            float now = (a.Position - b.Position).Length();
            if (!uiBlocking)
                distance = GameMath.Lerp(distance, GameMath.Clamp((before - now) * 100000f + distance, distanceMin, distanceMax), dt * smoothTime);
        }

        rotationYAxis += velocityX;
        rotationXAxis = GameMath.Clamp(rotationXAxis - velocityY, PitchMin, PitchMax);
        var rotation = GameMath.Euler(rotationXAxis, rotationYAxis, 0f);
        lerpDistance = GameMath.Lerp(lerpDistance, distance, smoothTime * dt);
        Transform.Rotation = rotation;
        sideShift = GameMath.Lerp(sideShift, sideShiftTarget, smoothTime * dt);
        Transform.Position = target.Position + Vector3.Transform(new Vector3(sideShift * lerpDistance, 0f, -lerpDistance), rotation);

        if (AutoRotate) velocityX = GameMath.Lerp(velocityX, orbitingSpeed, dt * smoothTime);
        velocityX = GameMath.Lerp(velocityX, 0f, dt * smoothTime);
        velocityY = GameMath.Lerp(velocityY, 0f, dt * smoothTime);
    }
}
