using System.Numerics;

namespace Lintas.Platform;

/// <summary>How a line's strip is turned about its points.</summary>
public enum LineAlignment
{
    /// <summary>Facing the camera.</summary>
    View,
    /// <summary>Lying flat, its width across the line in the horizontal plane (a mark on the ground).</summary>
    Flat,
}

/// <summary>A strip of <see cref="Width"/> through a list of points, unlit; facing the camera or lying flat.</summary>
public sealed class LineRenderer : Behaviour, IRenderListItem
{
    // Grown, never shrunk: a line whose point count changes every frame allocates nothing.
    Vector3[] _points = [];
    int _count;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    public float Width { get; set; } = 0.1f;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    /// <summary>Points in world space when true, else in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            else if (value > _count) Array.Clear(_points, _count, value - _count);
            _count = value;
        }
    }

    public Vector3 GetPosition(int i) => (uint)i < (uint)_count ? _points[i] : throw new IndexOutOfRangeException();
    public void SetPosition(int i, Vector3 p)
    {
        if ((uint)i >= (uint)_count) throw new IndexOutOfRangeException();
        _points[i] = p;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(_points);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int i) => UseWorldSpace ? GetPosition(i) : Transform.TransformPoint(GetPosition(i));

    protected internal override void OnEnable() => Engine.RenderWorld.Lines.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Lines.Remove(this);
}
