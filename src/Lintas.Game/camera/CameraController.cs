using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// The driving scene's main camera (on the object named "MainCamera"): runs one of four modes at a
/// time after all per-frame updates — 0 driver's view, 1 follow, 2 orbit, 3 cinematic. A requested
/// mode takes effect in the next late update. Main thread only.
/// </summary>
public sealed class CameraController : Behaviour, ICameraFollow
{
    public const int ModeCount = 4;

    /// <summary>Index of the requested mode; read by the engine sound (0 = inside the vehicle).</summary>
    public int mode = 1;
    /// <summary>The vehicle to film: the driving scene's driven vehicle, else the object tagged "Player" when the scene leaves it unset.</summary>
    public Transform? player;
    public CameraAttachTo Driver = new();
    public CameraSmoothFollow Follow = new();
    public CameraMouseOrbit Orbit = new() { distance = 10f, distanceMin = 3f, distanceMax = 50f };
    public CameraCinematic Cinematic = new();
    /// <summary>Scene: on-screen controls shown only on arriving at the driver's view.</summary>
    public GameObject? CameraLooks;
    /// <summary>Lets the orbit keep the camera out of obstacles.</summary>
    public bool cameraCollisions = true;
    /// <summary>Layers the orbit collides with: every layer but 2.</summary>
    public int collisionMask = ~(1 << 2);
    public Transform? m_transform;
    public CameraMode[] m_cameraModes = Array.Empty<CameraMode>();
    public int m_prevMode;
    public Transform? m_prevTarget;

    protected override void OnEnable()
    {
        m_transform = Transform;
        m_cameraModes = new CameraMode[] { Driver, Follow, Orbit, Cinematic };
        for (int i = 0; i < m_cameraModes.Length; i++) m_cameraModes[i].Initialize(m_transform);
        AdquireTarget();
        m_prevTarget = player;
        mode = Wrap(mode);
        m_cameraModes[mode].OnEnable(m_transform, player);
        m_cameraModes[mode].Reset(m_transform, player);
        m_prevMode = mode;
    }

    DrivenVehicle? _driven;

    protected override void Start()
    {
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null)
        {
            if (player is null) player = Engine.FindWithTag(Tags.Player)?.Transform;
            return;
        }
        _driven.Changed += OnDrivenChanged;
        if (_driven.HasVehicle) OnDrivenChanged(_driven);
        else if (player is null) player = Engine.FindWithTag(Tags.Player)?.Transform;
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
    }

    // The next late update sees the new target and points every mode at it.
    void OnDrivenChanged(DrivenVehicle driven) => player = driven.Vehicle?.Transform;

    protected override void LateUpdate()
    {
        var self = m_transform!;
        if (player != m_prevTarget)
        {
            AdquireTarget();
            m_prevTarget = player;
        }
        var input = Engine.Input;
        if ((input.GetKeyDown(Key.C) || input.GetButtonDown("joystick 1 button 10") || input.GetButtonDown("joystick 2 button 7")) && !Lintas.Ads.NativeAds.MenuUp(Engine))
            NextCameraMode();

        mode = Wrap(mode);
        if (mode != m_prevMode)
        {
            m_cameraModes[m_prevMode].OnDisable(self, player);
            m_cameraModes[mode].OnEnable(self, player);
            m_cameraModes[mode].Reset(self, player);
            m_prevMode = mode;
        }
        m_cameraModes[mode].Update(self, player);
    }

    protected override void OnDisable()
    {
        if (m_transform is not null && m_cameraModes.Length == ModeCount) m_cameraModes[m_prevMode].OnDisable(m_transform, player);
    }

    static int Wrap(int m) => ((m % ModeCount) + ModeCount) % ModeCount;

    // ---- operations --------------------------------------------------------------------------

    public void NextCameraMode()
    {
        if (!IsActiveAndEnabled) return;
        mode = Wrap(mode + 1);
        CameraLooks?.SetActive(mode == 0);
    }

    public void CameraSopir() => mode = 0;

    /// <summary>Back to the follow view; the scene controller calls it after each tile change.</summary>
    public void CameraFollow() => mode = 1;

    public void CameraOrbit()
    {
        mode = 2;
        CameraLooks?.SetActive(false);
    }

    public void ResetCamera()
    {
        if (!IsActiveAndEnabled || m_transform is null) return;
        m_cameraModes[Wrap(m_prevMode)].Reset(m_transform, player);
    }

    public void SetViewConfig(VehicleView view)
    {
        Driver.SetViewConfig(view);
        Follow.SetViewConfig(view);
        Orbit.SetViewConfig(view);
        Cinematic.SetViewConfig(view);
    }

    public void AdquireTarget()
    {
        if (player is not null && player.GetComponent<VehicleView>() is { } view) SetViewConfig(view);
        ResetCamera();
    }
}
