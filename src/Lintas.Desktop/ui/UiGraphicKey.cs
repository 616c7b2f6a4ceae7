using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// Everything a graphic's built geometry depends on: which graphic, its drawing colour (state tint
/// and group alpha included), its screen corners, and per kind the texture, fill, UV rectangle or
/// text and font settings. Two equal keys build the same vertices.
/// </summary>
internal struct UiGraphicKey : IEquatable<UiGraphicKey>
{
    public Graphic? Graphic;
    public ColorRgba Color;
    public Vector2 C0, C1, C2, C3;
    public uint Texture;
    public int Flags;
    public float Fill;
    public Vector4 Uv;
    public string? Value;
    public int Pixels;
    public float LineSpacing;

    public readonly bool Equals(UiGraphicKey o) =>
        ReferenceEquals(Graphic, o.Graphic) && Color == o.Color
        && C0 == o.C0 && C1 == o.C1 && C2 == o.C2 && C3 == o.C3
        && Texture == o.Texture && Flags == o.Flags && Fill == o.Fill && Uv == o.Uv
        && Pixels == o.Pixels && LineSpacing == o.LineSpacing
        && (ReferenceEquals(Value, o.Value) || string.Equals(Value, o.Value, StringComparison.Ordinal));

    public override readonly bool Equals(object? obj) => obj is UiGraphicKey k && Equals(k);
    public override readonly int GetHashCode() => HashCode.Combine(Graphic, Color, C0, Texture, Flags, Value);
}
