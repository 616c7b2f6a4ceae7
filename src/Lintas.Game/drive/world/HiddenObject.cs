using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Scenery shown only while the camera named "MainCamera" is nearer than <see cref="distanceToAppear"/>.</summary>
public sealed class HiddenObject : Behaviour
{
    public const string CameraName = "MainCamera";

    /// <summary>Scene: the object shown and hidden (a child, never this object itself).</summary>
    public GameObject? property;
    public float distanceToAppear = 200f;
    public Transform? mainCamTransform;

    protected override void Start() => mainCamTransform = Engine.Find(CameraName)?.Transform;

    protected override void Update()
    {
        if (property is null || mainCamTransform is null || mainCamTransform.IsDestroyed) return;
        bool near = Vector3.Distance(mainCamTransform.Position, Transform.Position) < distanceToAppear;
        if (property.ActiveSelf != near) property.SetActive(near);
    }
}
