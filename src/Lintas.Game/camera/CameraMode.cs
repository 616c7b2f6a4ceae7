using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// One of the driving camera's modes. The controller calls these in this order of life: configure
/// per vehicle, initialise once, then enable, reset, update every frame after all per-frame updates,
/// and disable. <c>self</c> is the controller's own transform, which the mode moves; <c>target</c>
/// is the vehicle, possibly null (then the mode does nothing). Main thread only.
/// </summary>
public abstract class CameraMode
{
    public virtual void SetViewConfig(VehicleView view) { }
    public virtual void Initialize(Transform self) { }
    public virtual void OnEnable(Transform self, Transform? target) { }
    public virtual void Reset(Transform self, Transform? target) { }
    public virtual void Update(Transform self, Transform? target) { }
    public virtual void OnDisable(Transform self, Transform? target) { }

    /// <summary>The camera on the controller's object or below it.</summary>
    protected static Camera? ChildCamera(Transform self) => self.GameObject.GetComponentInChildren<Camera>(includeInactive: true);

    protected static void ShowMirrors(GameObject? spion, bool show)
    {
        if (spion is { IsDestroyed: false }) spion.SetActive(show);
    }
}
