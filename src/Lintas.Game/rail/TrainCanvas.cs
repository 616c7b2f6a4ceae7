using Lintas.Drive;
using Lintas.Control;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The train's control screen and its speed model: every frame the throttle and brake sliders give
/// the speed, which is written into the locomotive (it only moves at the speed it is given), and the
/// readout shows it. Buttons: reverse, headlight, horn. Main thread only.
/// </summary>
public sealed class TrainCanvas : Behaviour
{
    /// <summary>Acceleration and coasting, units per second squared (the same up and down).</summary>
    public const float ThrottleRate = 2f;
    /// <summary>Deceleration with the brake slider fully down.</summary>
    public const float BrakeRate = 5f;
    /// <summary>Deceleration after the finish trigger, whatever the sliders say.</summary>
    public const float FinishRate = 6f;
    /// <summary>Readout units per unit of speed.</summary>
    public const float ReadoutScale = 3f;

    /// <summary>Copy of the locomotive's finish flag.</summary>
    public bool Finish;
    /// <summary>The train's speed, units per second.</summary>
    public float currentSpeed;
    /// <summary>Speed asked for by the throttle.</summary>
    public float targetSpeed;
    /// <summary>Speed at full throttle.</summary>
    public float maxSpeed = 45f;
    /// <summary>Scene: speed readout.</summary>
    public Text? Kecepatan;
    public TrainMover? trainMover;
    /// <summary>Scene: throttle, value 0..1.</summary>
    public Slider? accelerationSlider;
    /// <summary>Scene: brake, value 0..1; only full brakes.</summary>
    public Slider? brakeSlider;
    public Text? outputText;
    public float kph, mph;
    public bool sapi;
    /// <summary>Scene: drive and reverse symbols, and the image that shows the current one.</summary>
    public Texture? ReverseSprite_D, ReverseSprite_R;
    public Image? ReverseTarget;
    /// <summary>Scene: the reverse button's label, "D" in drive and "R" in reverse.</summary>
    public Text? ReverseLabel;
    public bool ReverseGear;
    /// <summary>Raised with true when reverse is selected and false when drive is selected again.</summary>
    public event Action<bool>? ReverseChanged;
    public float tParam;

    int _shown = -1;

    DrivenVehicle? _driven;

    protected override void Start()
    {
        // Every speed the readout can show up to twice the top speed, made once.
        NumberText.Warm((int)MathF.Ceiling(2f * maxSpeed * ReadoutScale), threeDigits: true);
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null) TakeTrain(Engine.FindWithTag(Tags.Player));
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

    void OnDrivenChanged(DrivenVehicle driven) => TakeTrain(driven.Vehicle);

    /// <summary>The screen drives the locomotive the player drives, or nothing while that is not a train.</summary>
    void TakeTrain(GameObject? vehicle)
    {
        var next = vehicle?.GetComponent<TrainMover>();
        if (trainMover is not null && next != trainMover)
        {
            // The next train starts from rest rather than inherit this one's speed.
            currentSpeed = 0f;
            targetSpeed = 0f;
            Finish = false;
        }
        trainMover = next;
        if (trainMover is null) Engine.Log.Warning($"TrainCanvas on '{Name}': the player has no TrainMover; the controls drive nothing.");
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        float before = currentSpeed;
        if (trainMover is not null) Finish = trainMover.Finish;
        if (Finish) currentSpeed = GameMath.MoveTowards(currentSpeed, 0f, FinishRate * dt);
        else
        {
            targetSpeed = maxSpeed * (accelerationSlider?.Value ?? 0f);
            if (brakeSlider is not null && brakeSlider.Value >= 1f) currentSpeed = GameMath.MoveTowards(currentSpeed, 0f, BrakeRate * dt);
            else currentSpeed = GameMath.MoveTowards(currentSpeed, targetSpeed, ThrottleRate * dt);
        }
        // Where the line limits the speed (the approach to a ferry's bow buffer) the brakes take the
        // train down to the limit at their own rate, whatever the throttle asks.
        if (trainMover is not null)
        {
            float cap = trainMover.SpeedCap;
            if (currentSpeed > cap) currentSpeed = MathF.Min(currentSpeed, MathF.Max(cap, before - BrakeRate * dt));
        }
        // A train held aboard a ferry or at its bow buffer stands: it starts again from rest.
        if (trainMover is { Held: true }) currentSpeed = 0f;
        if (trainMover is not null) trainMover.currentSpeed = currentSpeed;
        // The brake lamps follow the shared brake input, which the slider stands for on a train (only
        // there: a road vehicle's pedals write it themselves).
        if (trainMover is not null) GameInput.brakeAmount = !Finish && brakeSlider is not null && brakeSlider.Value >= 1f ? 1f : 0f;
        // Driving something else, the readout shows that vehicle's own speed.
        ShowSpeed(trainMover is null && _driven?.Trip is { } trip ? MathF.Abs(trip.Speed) : currentSpeed);
    }

    /// <summary>Rebuilds the readout only when the shown number changes, so a steady speed costs no text.</summary>
    void ShowSpeed(float speed)
    {
        if (Kecepatan is null) return;
        int shown = (int)MathF.Round(speed * ReadoutScale, MidpointRounding.AwayFromZero);
        if (shown == _shown) return;
        _shown = shown;
        Kecepatan.Value = NumberText.ThreeDigits(shown);
    }

    // ---- buttons -----------------------------------------------------------------------------

    /// <summary>
    /// Reverse and drive in turn: in reverse the locomotive runs against the trip's direction of
    /// rail points, in drive with it again; the symbol and the label show which.
    /// </summary>
    public void ToggleReverse() => SetReverse(!ReverseGear);

    /// <summary>The reverse button's label in either direction.</summary>
    public const string ForwardWord = "FORWARD", ReverseWord = "REVERSE";

    /// <summary>Selects reverse or drive, relative to the direction of the trip.</summary>
    public void SetReverse(bool reverse)
    {
        bool changed = reverse != ReverseGear;
        ReverseGear = reverse;
        if (trainMover is not null) trainMover.Forward = TripForward != reverse;
        if (ReverseTarget is not null) ReverseTarget.Sprite = reverse ? ReverseSprite_R : ReverseSprite_D;
        if (ReverseLabel is not null) ReverseLabel.Value = reverse ? ReverseWord : ForwardWord;
        if (changed) ReverseChanged?.Invoke(reverse);
    }

    /// <summary>The direction of rail points toward the destination (increasing outside a trip).</summary>
    bool TripForward => trainMover?.gameManager is { } gm ? gm.Forward : true;

    /// <summary>The train stops where it is: speed and both sliders back to rest.</summary>
    public void Stop()
    {
        currentSpeed = 0f;
        targetSpeed = 0f;
        if (accelerationSlider is not null) accelerationSlider.Value = 0f;
        if (brakeSlider is not null) brakeSlider.Value = 0f;
        if (trainMover is not null) trainMover.currentSpeed = 0f;
    }

    public void ToggleLampu() => trainMover?.TombolLampu();

    /// <summary>The horn of whatever is driven: the train's, or a road vehicle's own.</summary>
    public void Honk()
    {
        if (trainMover is not null) trainMover.Honk();
        else DrivenVehicle.Of(Engine)?.Audio?.DoHorn();
    }
}
