using Lintas.Cameras;
using Lintas.Control;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Drive;

/// <summary>
/// Short steps for a first trip: throttle, brake, camera, the first station, the finish. Each step
/// goes on by itself once the player has done it (or with its Next button); the guide shows by
/// itself on the first trip only (stored) and again from the help list.
/// </summary>
public sealed class FirstTripGuide : Behaviour
{
    public const string SeenKey = "GuideSeen";

    public static readonly string[] Steps =
    [
        "Step 1 of 5: push the throttle up with W (or drag the green THROTTLE slider) to set off.",
        "Step 2 of 5: the brake is a lever: E applies it, Q releases it. Try it now.",
        "Step 3 of 5: C changes the camera: driver's seat, follow, orbit and cinematic.",
        "Step 4 of 5: stop at the first station and press BOARD PASSENGERS (F) to take them on.",
        "Step 5 of 5: drive through the yellow gate at the destination to collect your pay.",
    ];

    /// <summary>The same five steps for a road vehicle: its pedals, its stops.</summary>
    public static readonly string[] RoadSteps =
    [
        "Step 1 of 5: press W (or hold the GAS pedal) to drive off; A / D steer.",
        "Step 2 of 5: S or the BRAKE pedal slows you down; P parks. Try the brake now.",
        "Step 3 of 5: C changes the camera: driver's seat, follow, orbit and cinematic.",
        "Step 4 of 5: stop at a bus stop or a cargo point by the road and press its button (F).",
        "Step 5 of 5: drive to the destination's road stop by its station to collect your pay.",
    ];

    public GameObject? panel;
    public Text? text;
    public TrainCanvas? trainCanvas;
    public CameraController? cameras;
    public GameManager? gameManager;

    /// <summary>The step on screen, 0-based; -1 while the guide is closed.</summary>
    public int Step { get; private set; } = -1;

    int _cameraMode;
    bool _brakeApplied;

    protected override void Start()
    {
        if (Settings.GetInt(SeenKey) == 1) Close();
        else
        {
            Settings.SetInt(SeenKey, 1);
            Show(0);
        }
    }

    /// <summary>From the first step again (the help list's button).</summary>
    public void Restart() => Show(0);

    public void Next()
    {
        if (Step < 0) return;
        if (Step + 1 >= Steps.Length) Close();
        else Show(Step + 1);
    }

    public void Close()
    {
        Step = -1;
        panel?.SetActive(false);
    }

    void Show(int step)
    {
        Step = step;
        _cameraMode = cameras?.mode ?? 0;
        _brakeApplied = false;
        if (text is not null) text.Value = (OnRoad ? RoadSteps : Steps)[step];
        panel?.SetActive(true);
    }

    protected override void Update()
    {
        if (Step < 0) return;
        // At the finish the summary speaks: whatever step was showing goes.
        if (gameManager is { Finish: true })
        {
            Close();
            return;
        }
        bool done = OnRoad ? RoadStepDone() : Step switch
        {
            0 => trainCanvas?.accelerationSlider is { Value: > 0f },
            1 => BrakeTried(),
            2 => cameras is not null && cameras.mode != _cameraMode,
            3 => gameManager is { PassengersCarried: > 0 },
            _ => gameManager is { Finish: true },
        };
        if (done) Next();
    }

    /// <summary>True while the player drives a road vehicle rather than the train.</summary>
    bool OnRoad => (_driven ??= DrivenVehicle.Of(Engine))?.Input is not null;

    DrivenVehicle? _driven;

    bool RoadStepDone() => Step switch
    {
        0 => GameInput.accelAmount != 0f,
        1 => GameInput.brakeAmount > 0f,
        2 => cameras is not null && cameras.mode != _cameraMode,
        3 => gameManager is { PassengersCarried: > 0 } || gameManager?.pickupManager?.pickupPoint is { Transform.ChildCount: > 0 },
        _ => gameManager is { Finish: true },
    };

    // Applied and released again: the player has felt both ends of the lever.
    bool BrakeTried()
    {
        var brake = trainCanvas?.brakeSlider;
        if (brake is null) return false;
        if (brake.Value >= brake.MaxValue) _brakeApplied = true;
        return _brakeApplied && brake.Value <= brake.MinValue;
    }
}
