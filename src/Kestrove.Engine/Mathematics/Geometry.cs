/*
 * Provides the plain value types for 2D rectangles, 3D boxes and rays. Rect stores a corner and a
 * size, while Bounds stores a centre and a size and goes through its min and max corners to grow.
 * Operations return new values and leave their operands unchanged, so a caller must keep the
 * result.
 */
using System.Numerics;

namespace Kestrove.Engine.Mathematics;

/// <summary>An axis-aligned rectangle; y grows upward (screen and canvas space).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// X and Y are the lower-left corner. Sizes aren't checked: with a negative width or height,
    /// Contains is false for every point.
    /// </summary>
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Size => new(Width, Height);

    /// <summary>
    /// Expects ordered corners; swapped ones give negative sizes.
    /// </summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Edges count as inside, so a point on the border shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: rectangles that only touch don't overlap, unlike the edge rule in
    /// Contains.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.XMax > XMin && o.XMin < XMax && o.YMax > YMin && o.YMin < YMax;

    /// <summary>The part of this rectangle that also lies in <paramref name="o"/> (empty when apart).</summary>
    public readonly Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(XMin, o.XMin), y0 = MathF.Max(YMin, o.YMin);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // (0, 0, 10, 10) with (6, 4, 10, 10) gives (6, 4, 4, 6). Without the first branch,
        // rectangles that lie apart would get a negative size.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public override readonly string ToString() => FormattableString.Invariant($"Rect({X}, {Y}, {Width}, {Height})");
}

/// <summary>An axis-aligned box given by centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    /// <summary>
    /// The full edge lengths, not half; Extents is the half.
    /// </summary>
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center; Size = size;
    }

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Size * 0.5f;
    public readonly Vector3 Max => Center + Size * 0.5f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// A default Bounds is a point at the origin, so growing from one keeps the origin in the box.
    /// Start from the first real point instead.
    /// </summary>
    public readonly Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public readonly Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>The world box around this box after transforming it by <paramref name="m"/>.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Each world axis sums what the three local half sizes add to it; absolute values stop
        // rotated axes from cancelling out. A quarter turn about y takes half sizes (1, 2, 3) to
        // (3, 2, 1). At other angles the box is looser than its content, so transforming step by
        // step can grow it more than one combined matrix.
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    public readonly bool Equals(Bounds o) => Center == o.Center && Size == o.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 Origin;
    public readonly Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero direction is kept, as normalising it would give NaN; GetPoint then returns Origin
        // for any finite distance.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
    }

    /// <summary>
    /// With a unit direction, distance is in world units. A negative one gives a point behind the
    /// origin.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
