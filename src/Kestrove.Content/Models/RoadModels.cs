using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using static Kestrove.Content.Models.Palette;

namespace Kestrove.Content.Models;

/// <summary>
/// Road pieces: one 2 by 2 cell each, dark asphalt with raised pavements on the closed sides and dashed
/// lane marks running out of every open side, so the shape reads at a glance. Every piece carries its street
/// lamps in a child "Lights", switched off in the template; the road network switches it on.
/// </summary>
internal static class RoadModels
{
    public const string LightsName = "Lights";

    private const float Half = 1.0f;
    private const float Walk = 0.22f;                  // pavement width
    private const float Inner = Half - Walk;           // where the asphalt ends
    private const float Bottom = -0.05f;
    private const float AsphaltTop = 0.04f;
    private const float WalkTop = 0.06f;
    private const float MarkY = AsphaltTop + 0.001f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>Open sides at rotation 0.</summary>
    [Flags]
    private enum Open { None = 0, PlusZ = 1, MinusZ = 2, PlusX = 4, MinusX = 8 }

    // ---------------------------------------------------------------- the surface

    // A hair inside the cell, so its sides do not fight with the neighbour's. Its top, and its sides on the
    // open sides, which fill the hair's gap to the next piece; on closed sides the edge is under the pavement.
    private static void AsphaltBase(MeshBuilder b, Open open)
    {
        var sides = (open.HasFlag(Open.PlusZ) ? BoxFaces.PlusZ : 0) | (open.HasFlag(Open.MinusZ) ? BoxFaces.MinusZ : 0)
                  | (open.HasFlag(Open.PlusX) ? BoxFaces.PlusX : 0) | (open.HasFlag(Open.MinusX) ? BoxFaces.MinusX : 0);
        b.OpenBox(V(0, (Bottom + AsphaltTop) / 2, 0), V(2 * Half - 0.004f, AsphaltTop - Bottom, 2 * Half - 0.004f), Asphalt, BoxFaces.Top | sides);
    }

    /// <summary>
    /// A raised pavement over the rectangle [x0, x1] by [z0, z1], its kerb edge lighter; never seen from below,
    /// and with only the sides asked for: where a pavement ends on an open side of the piece it meets the
    /// pavement of the next piece, so that end is never seen.
    /// </summary>
    private static void Walkway(MeshBuilder b, float x0, float x1, float z0, float z1, BoxFaces sides)
    {
        var center = V((x0 + x1) / 2, (Bottom + WalkTop) / 2, (z0 + z1) / 2);
        var size = V(x1 - x0, WalkTop - Bottom, z1 - z0);
        b.OpenBox(center, size, Pavement, BoxFaces.Top);
        b.OpenBox(center, size, Kerb, sides & BoxFaces.Sides);
    }

    /// <summary>The faces of a pavement strip along a closed side: both long sides, and an end only where the piece is closed too.</summary>
    private static BoxFaces StripSides(Open side, Open open)
    {
        bool alongZ = side is Open.MinusX or Open.PlusX;
        var faces = alongZ ? BoxFaces.PlusX | BoxFaces.MinusX : BoxFaces.PlusZ | BoxFaces.MinusZ;
        if (alongZ)
        {
            if (!open.HasFlag(Open.MinusZ)) faces |= BoxFaces.MinusZ;
            if (!open.HasFlag(Open.PlusZ)) faces |= BoxFaces.PlusZ;
        }
        else
        {
            if (!open.HasFlag(Open.MinusX)) faces |= BoxFaces.MinusX;
            if (!open.HasFlag(Open.PlusX)) faces |= BoxFaces.PlusX;
        }
        return faces;
    }

    /// <summary>The pavement strip along a whole closed side, with a kerb line on its road edge.</summary>
    private static void ClosedSide(MeshBuilder b, Open side, Open open)
    {
        var faces = StripSides(side, open);
        switch (side)
        {
            case Open.MinusX:
                Walkway(b, -Half, -Inner, -Half, Half, faces);
                b.Decal(-Inner + 0.02f, WalkTop + 0.001f, 0, 0.04f, 2 * Half, Kerb);
                break;
            case Open.PlusX:
                Walkway(b, Inner, Half, -Half, Half, faces);
                b.Decal(Inner - 0.02f, WalkTop + 0.001f, 0, 0.04f, 2 * Half, Kerb);
                break;
            case Open.MinusZ:
                Walkway(b, -Half, Half, -Half, -Inner, faces);
                b.Decal(0, WalkTop + 0.001f, -Inner + 0.02f, 2 * Half, 0.04f, Kerb);
                break;
            case Open.PlusZ:
                Walkway(b, -Half, Half, Inner, Half, faces);
                b.Decal(0, WalkTop + 0.001f, Inner - 0.02f, 2 * Half, 0.04f, Kerb);
                break;
        }
    }

    /// <summary>
    /// The small square of pavement where two open sides meet, so the pavements of the neighbours join: its two
    /// kerbs face the asphalt, its other two sides meet the neighbours' pavements.
    /// </summary>
    private static void CornerSquare(MeshBuilder b, float sx, float sz)
    {
        float x0 = sx > 0 ? Inner : -Half, z0 = sz > 0 ? Inner : -Half;
        Walkway(b, x0, x0 + Walk, z0, z0 + Walk, (sx > 0 ? BoxFaces.MinusX : BoxFaces.PlusX) | (sz > 0 ? BoxFaces.MinusZ : BoxFaces.PlusZ));
    }

    /// <summary>Dashes in the middle of the lane from the centre out through one open side (period 1 across tiles).</summary>
    private static void Dashes(MeshBuilder b, Open side)
    {
        const float w = 0.05f, len = 0.34f;
        switch (side)
        {
            case Open.PlusZ: b.Decal(0, MarkY, 0.5f, w, len, LaneMark); break;
            case Open.MinusZ: b.Decal(0, MarkY, -0.5f, w, len, LaneMark); break;
            case Open.PlusX: b.Decal(0.5f, MarkY, 0, len, w, LaneMark); break;
            case Open.MinusX: b.Decal(-0.5f, MarkY, 0, len, w, LaneMark); break;
        }
    }

    /// <summary>A curved pavement filling the inside of a bend at the corner (sx, sz) of the asphalt.</summary>
    private static void Fillet(MeshBuilder b, float sx, float sz, float radius)
    {
        var corner = V(sx * Inner, WalkTop, sz * Inner);
        var center = V(sx * (Inner - radius), WalkTop, sz * (Inner - radius));
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            var p0 = center + Arc(sx, sz, i / (float)n) * radius;
            var p1 = center + Arc(sx, sz, (i + 1) / (float)n) * radius;
            b.Facing(corner, p0, p1, Vector3.UnitY, Pavement);
            var mid = (p0 + p1) / 2;
            b.FaceFacing(p0 with { Y = AsphaltTop }, p1 with { Y = AsphaltTop }, p1, p0, center - mid, Kerb);
        }
    }

    /// <summary>A point on the quarter circle that bulges toward (sx, sz), from the z-side edge (t = 0) to the x-side edge (t = 1).</summary>
    private static Vector3 Arc(float sx, float sz, float t)
    {
        float a = t * MathF.PI / 2;
        return V(sx * MathF.Sin(a), 0, sz * MathF.Cos(a));
    }

    /// <summary>The closed end of a dead end: pavement all round a half circle of asphalt toward -z.</summary>
    private static void RoundedEnd(MeshBuilder b)
    {
        const float cz = -0.14f, r = Inner;
        var c = V(0, WalkTop, cz);
        // the rectangle the turning circle is cut out of: x in [-Inner, Inner], z in [-Half, cz]
        float cornerDeg = MathF.Atan2(Inner, -(Half + cz)) * Angles.Rad2Deg; // the angle of the corner (Inner, -Half)
        var stops = new List<float>();
        void Span(float from, float to, int n) { for (int i = 0; i < n; i++) stops.Add(from + (to - from) * i / n); }
        Span(90, cornerDeg, 3);
        Span(cornerDeg, 360 - cornerDeg, 6);
        Span(360 - cornerDeg, 270, 3);
        stops.Add(270);
        Vector3 Edge(float deg)
        {
            var d = V(MathF.Sin(deg * Angles.Deg2Rad), 0, MathF.Cos(deg * Angles.Deg2Rad));
            float t = float.MaxValue;
            if (d.X > 1e-5f) t = MathF.Min(t, Inner / d.X);
            if (d.X < -1e-5f) t = MathF.Min(t, -Inner / d.X);
            if (d.Z < -1e-5f) t = MathF.Min(t, (-Half - cz) / d.Z);
            return c + d * t;
        }
        for (int i = 0; i + 1 < stops.Count; i++)
        {
            float a0 = stops[i] * Angles.Deg2Rad, a1 = stops[i + 1] * Angles.Deg2Rad;
            var p0 = c + V(MathF.Sin(a0), 0, MathF.Cos(a0)) * r;
            var p1 = c + V(MathF.Sin(a1), 0, MathF.Cos(a1)) * r;
            var q0 = Edge(stops[i]);
            var q1 = Edge(stops[i + 1]);
            b.FaceFacing(p0, p1, q1, q0, Vector3.UnitY, Pavement);
            b.FaceFacing(p0 with { Y = AsphaltTop }, p1 with { Y = AsphaltTop }, p1, p0, c - (p0 + p1) / 2, Kerb);
        }
        // the edge of the cell below the pavement, where the turning circle ends
        b.FaceFacing(V(-Inner, Bottom, -Half), V(Inner, Bottom, -Half), V(Inner, WalkTop, -Half), V(-Inner, WalkTop, -Half), -Vector3.UnitZ, Kerb);
        // a painted turning arrow in the circle
        b.Decal(0, MarkY, cz - 0.05f, 0.05f, 0.3f, LaneMark);
        b.Facing(V(-0.1f, MarkY, cz + 0.1f), V(0.1f, MarkY, cz + 0.1f), V(0, MarkY, cz + 0.25f), Vector3.UnitY, LaneMark);
    }

    private static void Zebra(MeshBuilder b, Open side)
    {
        for (int i = 0; i < 5; i++)
        {
            float across = -0.56f + i * 0.28f;
            switch (side)
            {
                case Open.PlusZ: b.Decal(across, MarkY, 0.9f, 0.14f, 0.16f, LaneMark); break;
                case Open.MinusZ: b.Decal(across, MarkY, -0.9f, 0.14f, 0.16f, LaneMark); break;
                case Open.PlusX: b.Decal(0.9f, MarkY, across, 0.16f, 0.14f, LaneMark); break;
                case Open.MinusX: b.Decal(-0.9f, MarkY, across, 0.16f, 0.14f, LaneMark); break;
            }
        }
    }

    // ---------------------------------------------------------------- the lamps

    private readonly record struct Lamp(float X, float Z, float DirX, float DirZ);

    // Square posts and boxes: a lamp is a few pixels tall on screen, where round poles cost twice the
    // triangles and look the same. Faces inside another part or underneath are left out.
    // From afar (see ModelKit.Far) the arm is a line a pixel wide and the head a dot: the arm loses its sides,
    // and the head is one box, dark on top and glowing round its sides, instead of a dark box on a glowing one.
    private static void StreetLamps(MeshBuilder b, Lamp[] lamps)
    {
        const float PoleTop = 0.62f;
        bool far = ModelKit.Far;
        foreach (var l in lamps)
        {
            var at = V(l.X, WalkTop, l.Z);
            var d = Vector3.Normalize(V(l.DirX, 0, l.DirZ));
            b.OpenBox(at + V(0, PoleTop / 2, 0), V(0.036f, PoleTop, 0.036f), LampPole, BoxFaces.Sides);
            b.Push(at + V(0, PoleTop, 0) + d * 0.08f, new Vector3(0, MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg, 0));
            b.OpenBox(Vector3.Zero, V(0.03f, 0.03f, 0.2f), LampPole, far ? BoxFaces.Top : BoxFaces.Top | BoxFaces.PlusX | BoxFaces.MinusX);
            b.OpenBox(V(0, 0.0f, 0.12f), V(0.09f, 0.035f, 0.13f), LampPole, far ? BoxFaces.Top : BoxFaces.AllButBottom);
            b.Pop();
        }
        b.NextSubmesh();
        foreach (var l in lamps)
        {
            var d = Vector3.Normalize(V(l.DirX, 0, l.DirZ));
            var head = V(l.X, WalkTop + PoleTop - 0.03f, l.Z) + d * 0.2f;
            b.Push(head, new Vector3(0, MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg, 0));
            if (far) b.OpenBox(V(0, 0.015f, 0), V(0.09f, 0.065f, 0.13f), LampGlow, BoxFaces.Sides);
            else b.OpenBox(Vector3.Zero, V(0.085f, 0.035f, 0.125f), LampGlow, BoxFaces.Sides); // its top is inside the head
            b.Pop();
        }
    }

    // ---------------------------------------------------------------- the pieces

    private sealed record PieceKind(string Name, Open Open, Action<MeshBuilder> Extra, Lamp[] Lamps)
    {
        public string LightsKey => Name + "/" + LightsName;

        public void Surface(MeshBuilder b)
        {
            AsphaltBase(b, Open);
            foreach (var side in new[] { Open.PlusZ, Open.MinusZ, Open.PlusX, Open.MinusX })
                if (!Open.HasFlag(side) && !(Name == "RoadEnd" && side == Open.MinusZ)) ClosedSide(b, side, Open);
            foreach (var side in new[] { Open.PlusZ, Open.MinusZ, Open.PlusX, Open.MinusX })
                if (Open.HasFlag(side)) Dashes(b, side);
            Extra(b);
        }

        public void Lights(MeshBuilder b) => StreetLamps(b, Lamps);
    }

    private static SceneObject Piece(PieceKind kind)
    {
        var root = ModelKit.Model(kind.Name, kind.Surface);
        var lights = new SceneObject(LightsName);
        lights.SetParent(root);
        var r = lights.AddComponent<MeshRenderer>();
        r.Mesh = ModelKit.Cached(kind.LightsKey, kind.Lights);
        r.FarMesh = ModelKit.FarVersion(kind.LightsKey, kind.Lights);
        r.Materials = new[] { ModelMaterials.VertexLit, ModelMaterials.Glow };
        lights.SetActive(false);
        return root;
    }

    private const float L = Half - Walk / 2;

    private static readonly PieceKind s_straight = new("_RoadStraightNormal", Open.PlusZ | Open.MinusZ, _ => { },
        new[] { new Lamp(-L, -0.5f, 1, 0), new Lamp(L, 0.5f, -1, 0) });

    private static readonly PieceKind s_end = new("RoadEnd", Open.PlusZ, RoundedEnd,
        new[] { new Lamp(-L, 0.45f, 1, 0), new Lamp(L, -0.35f, -1, 0.3f) });

    private static readonly PieceKind s_corner = new("_RoadCorner", Open.PlusZ | Open.PlusX, b =>
        {
            CornerSquare(b, 1, 1);
            Fillet(b, -1, -1, 0.5f);
            // the centre line follows the bend
            b.Decal(0, MarkY, 0.12f, 0.05f, 0.14f, LaneMark);
            b.Decal(0.12f, MarkY, 0, 0.14f, 0.05f, LaneMark);
        },
        new[] { new Lamp(-L, 0.6f, 1, 0), new Lamp(0.6f, -L, 0, 1) });

    private static readonly PieceKind s_divergence = new("_RoadDivergence", Open.PlusZ | Open.MinusZ | Open.PlusX, b =>
        {
            CornerSquare(b, 1, 1);
            CornerSquare(b, 1, -1);
            // a give-way line across the side road
            for (int i = 0; i < 4; i++) b.Decal(Inner - 0.06f, MarkY, -0.6f + i * 0.4f + 0.2f, 0.05f, 0.2f, LaneMark);
        },
        new[] { new Lamp(-L, 0, 1, 0), new Lamp(L, L, -1, -1) });

    private static readonly PieceKind s_crossroad = new("_RoadCrossroad", Open.PlusZ | Open.MinusZ | Open.PlusX | Open.MinusX, b =>
        {
            CornerSquare(b, 1, 1);
            CornerSquare(b, 1, -1);
            CornerSquare(b, -1, 1);
            CornerSquare(b, -1, -1);
            foreach (var side in new[] { Open.PlusZ, Open.MinusZ, Open.PlusX, Open.MinusX }) Zebra(b, side);
        },
        new[] { new Lamp(-L, -L, 1, 1), new Lamp(L, L, -1, -1) });

    public static SceneObject Straight() => Piece(s_straight);
    public static SceneObject End() => Piece(s_end);
    public static SceneObject Corner() => Piece(s_corner);
    public static SceneObject Divergence() => Piece(s_divergence);
    public static SceneObject Crossroad() => Piece(s_crossroad);

    /// <summary>The meshes of every piece and its lamps, by their cache keys.</summary>
    public static IEnumerable<(string Key, Action<MeshBuilder> Recipe)> Recipes
    {
        get
        {
            foreach (var kind in new[] { s_straight, s_end, s_corner, s_divergence, s_crossroad })
            {
                yield return (kind.Name, kind.Surface);
                yield return (kind.LightsKey, kind.Lights);
            }
        }
    }

    /// <summary>The marker at the start and end of a road being drawn: a chequered flag on a pole.</summary>
    public static SceneObject Flag() => ModelKit.Model("RoadFlag", b =>
    {
        b.Cylinder(V(0, 0, 0), 0.12f, 0.05f, DarkGrey, 10);
        b.Cylinder(V(0, 0.05f, 0), 0.02f, 1.0f, SteelLight, 6);
        b.Sphere(V(0, 1.07f, 0), 0.035f, Gold, 3, 6);
        const float cell = 0.09f;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                b.Box(V(0.03f + cell * (i + 0.5f), 1.02f - cell * (j + 0.5f), 0), V(cell, cell, 0.012f), (i + j) % 2 == 0 ? SignRed : FlagWhite);
    });
}
