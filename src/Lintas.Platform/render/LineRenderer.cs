using System.Numerics;

namespace Lintas.Platform;

/// <summary>A strip of <see cref="Width"/> through a list of points, facing the camera, unlit.</summary>
public sealed class LineRenderer : Behaviour, IRenderListItem
{
    Vector3[] _points = [];

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public float Width { get; set; } = 0.1f;
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Points in world space when true, else in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _points.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value != _points.Length) Array.Resize(ref _points, value);
        }
    }

    public Vector3 GetPosition(int i) => _points[i];
    public void SetPosition(int i, Vector3 p) => _points[i] = p;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int i) => UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);

    protected internal override void OnEnable() => Engine.RenderWorld.Lines.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Lines.Remove(this);
}
