/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Constructing,
 * scaling and multiplying don't clamp, so channels may leave 0..1 on the way; ToBytes brings them
 * back into range.
 */
using System.Globalization;

namespace Kestrove.Engine.Mathematics;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// A default Color has zero in all four channels, so it equals Clear, not Black.
    /// </summary>
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The '#' is optional. In "FF8000", P reads two digits at each offset: P(0) is 255, P(2)
        // is 128, P(4) is 0, and alpha becomes 255.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException("colour must be #RRGGBB or #RRGGBBAA: " + hex);
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Leaves alpha alone, so brightness changes without opacity.
    /// </summary>
    public readonly Color Scaled(float k) => new(R * k, G * k, B * k, A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the result between a and b; a t of 1.5 acts as 1.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public readonly (byte r, byte g, byte b, byte a) ToBytes()
    {
        // Rounding keeps FromBytes values unchanged on the way back, where truncation could lose
        // one. Clamping follows, so 2.0 becomes 510, then 255.
        static byte C(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (C(R), C(G), C(B), C(A));
    }

    /// <summary>
    /// Exact float comparison: Grey differs from FromBytes(128, 128, 128), though both give byte
    /// 128.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
