using Lintas.Ambient;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic.VORK;

namespace Lintas.Traffic;

/// <summary>
/// What stays with a traffic car from use to use: its livery drawn anew on every spawn, its
/// lamps (head and tail lamps at night, brake lamps while it slows), and a clean start at rest.
/// </summary>
public sealed class TrafficCar : Behaviour, IPooled
{
    public VehicleController? vehicle;
    /// <summary>This car's own paint, so a new colour touches no other car.</summary>
    public Material? paint;
    /// <summary>Draws the livery; without livery textures a colour of <see cref="palette"/> stands in.</summary>
    public Menu.RandomTextureAI? livery;
    public ColorRgba[] palette = Array.Empty<ColorRgba>();
    public MeshRenderer[] headLamps = Array.Empty<MeshRenderer>();
    public MeshRenderer[] brakeLamps = Array.Empty<MeshRenderer>();
    public Material? lampOff, lampHead, lampTail, lampBrake;
    public hornSensor? horn;

    /// <summary>Times this car was handed out.</summary>
    public int Uses { get; private set; }
    public bool Braking { get; private set; }
    public bool LampsOn { get; private set; }

    DayAndNightControl? _sky;
    bool _skyLooked;

    public void OnSpawn()
    {
        Uses++;
        vehicle?.ResetMotion();
        if (livery is not null && livery.Pick())
        {
            if (paint is not null) paint.Color = ColorRgba.White;
        }
        else if (paint is not null && palette.Length > 0) paint.Color = palette[Engine.Random.Range(0, palette.Length)];
        horn?.Clear();
        Braking = false;
        Apply();
    }

    public void OnRecycle()
    {
        // A parked body keeps its velocity otherwise, and would carry it into its next use.
        vehicle?.ResetMotion();
    }

    protected override void Update()
    {
        var driver = CurrentDriver();
        bool braking = driver is not null && (driver.tempStop
            || (driver.rigbody is { } body && body.Velocity.Length() > driver.curMoveSpeed + 0.5f));
        bool night = IsNight();
        if (braking == Braking && night == LampsOn) return;
        (Braking, LampsOn) = (braking, night);
        Apply();
    }

    CarAIController? CurrentDriver()
    {
        var components = GameObject.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is CarAIController { Retired: false, IsDestroyed: false } c) return c;
        return null;
    }

    bool IsNight()
    {
        if (!_skyLooked || _sky is { IsDestroyed: true })
        {
            _sky = Engine.FindObjectOfType<DayAndNightControl>();
            _skyLooked = true;
        }
        if (_sky is null) return false;
        float t = _sky.currentTime;
        return t < 0.22f || t > 0.8f;
    }

    void Apply()
    {
        foreach (var r in headLamps) r.SharedMaterial = LampsOn ? lampHead : lampOff;
        foreach (var r in brakeLamps) r.SharedMaterial = Braking ? lampBrake : LampsOn ? lampTail : lampOff;
    }
}
