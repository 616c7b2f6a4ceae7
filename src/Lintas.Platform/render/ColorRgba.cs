/*
 * Holds a colour as four bytes, converted from 0..1 floats by FromFloats and back by ToVector4
 * with a plain scale of 255 and no gamma step.
 */
namespace Lintas.Platform;

/// <summary>An 8-bit red, green, blue, alpha colour, the form game code writes colours in.</summary>
public readonly record struct ColorRgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly ColorRgba White = new(255, 255, 255);
    public static readonly ColorRgba Black = new(0, 0, 0);
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);
    public static readonly ColorRgba Red = new(255, 0, 0);
    public static readonly ColorRgba Green = new(0, 255, 0);
    public static readonly ColorRgba Blue = new(0, 0, 255);
    public static readonly ColorRgba Yellow = new(255, 235, 4);
    public static readonly ColorRgba Gray = new(128, 128, 128);

    public ColorRgba WithAlpha(byte a) => this with { A = a };

    /// <summary>Alpha as 0..1.</summary>
    public float Alpha01 => A / 255f;

    public static ColorRgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamped before the cast, which would otherwise wrap: 1.2 rounds to 306 and gives 255, not
    /// 50.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public System.Numerics.Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t)
    {
        // With t held to 0..1 each channel stays between its two ends, so the byte casts cannot
        // overflow. They drop the fraction: 0 to 255 at 0.5 gives 127, where ToByte(0.5) gives
        // 128.
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
