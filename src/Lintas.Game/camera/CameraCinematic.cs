using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Cameras;

/// <summary>
/// The cinematic view: the camera jumps to whichever of the current tile's fixed camera points is
/// nearest the vehicle and follows it with a field of view that narrows as it gets farther.
/// </summary>
public sealed class CameraCinematic : CameraMode
{
    public GameManager? gameManager;
    /// <summary>The camera-point group of the last loaded tile, taken when the mode is enabled.</summary>
    public Transform? CinematicParent;
    public List<Transform> cameraPositions = new();
    public Transform? closestPosition;
    public Camera? m_camera;
    public GameObject? Spion;

    public override void SetViewConfig(VehicleView view) => Spion = view.Spion;

    public override void Initialize(Transform self) => m_camera = ChildCamera(self);

    public override void OnEnable(Transform self, Transform? target)
    {
        ShowMirrors(Spion, false);
        cameraPositions.Clear();
        // A road vehicle is filmed from the points beside the roads, a train from those beside the rail.
        bool road = target?.GetComponent<IDrivingInput>() is not null;
        CinematicParent = (road ? gameManager?.CinematicRoadParent : null) ?? gameManager?.CinematicParent;
        if (CinematicParent is { IsDestroyed: false } group) Collect(group);
    }

    void Collect(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            cameraPositions.Add(c);
            Collect(c);
        }
    }

    public override void Update(Transform self, Transform? target)
    {
        if (target is null) return;
        var p = target.Position;
        float best = float.PositiveInfinity;
        for (int i = 0; i < cameraPositions.Count; i++)
        {
            var c = cameraPositions[i];
            if (c.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(c.Position, p);
            if (d < best)
            {
                best = d;
                closestPosition = c;
            }
        }
        if (closestPosition is null || closestPosition.IsDestroyed) return;

        self.Position = closestPosition.Position;
        self.LookAt(p);
        if (m_camera is null) return;
        float distanceToTarget = Vector3.Distance(p, self.Position);
        float wanted = distanceToTarget > 0f ? 60f + (40f - 60f) * GameMath.Clamp01(70f / distanceToTarget) : 40f;
        m_camera.FieldOfView = GameMath.Lerp(m_camera.FieldOfView, wanted, GameMath.Clamp01(self.Engine.Time.UnscaledDeltaTime));
    }
}
