using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The sounds of a road vehicle: the engine loop pitched by the engine's rpm and loudened by the
/// throttle, the tyres' roll by speed, the horn, and a brake squeal while the brakes are held.
/// Main thread only; nothing here allocates per frame.
/// </summary>
public sealed class RoadCarAudio : Behaviour, IVehicleAudio
{
    public AudioSource? engine;
    public AudioSource? tyres;
    public AudioSource? horn;
    public AudioSource? brakes;
    public AudioClip? specialHorn;
    /// <summary>Scene: the engine being heard.</summary>
    public VehicleController? vehicle;

    public void BrakeDown() { if (brakes is { IsPlaying: false }) brakes.Play(); }
    public void BrakeUp() => brakes?.Stop();
    public void DoBrake() => brakes?.PlayOneShot(brakes.Clip, 0.5f);
    public void DoHorn() => horn?.Play();
    public void DoSpecial() { if (horn is not null && specialHorn is not null) horn.PlayOneShot(specialHorn); }

    protected override void Start()
    {
        engine?.Play();
        tyres?.Play();
    }

    protected override void Update()
    {
        if (vehicle is null) return;
        float rpm = MathF.Abs(vehicle.EngineRpm);
        float idle = MathF.Max(vehicle.IdleRpm, 1f);
        if (engine is not null)
        {
            engine.Pitch = Math.Clamp(rpm / idle * 0.5f + 0.5f, 0.5f, 3f);
            engine.Volume = 0.35f + 0.4f * Math.Clamp(vehicle.throttleInput, 0f, 1f);
        }
        if (tyres is not null)
            tyres.Volume = Math.Clamp(MathF.Abs(vehicle.ForwardSpeed) / 30f, 0f, 1f) * 0.5f;
    }
}
