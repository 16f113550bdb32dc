/*
 * Builds the meshes of the parks, government buildings and fire stations by adding simple coloured
 * shapes to a MeshBuilder passed in by the caller. Each public method makes one complete model: it
 * lays a ground slab around the origin, then places its pieces relative to that centre, with y up
 * and building entrances facing -z. Private helpers draw repeated pieces such as flower beds and
 * rows of columns, and the two fire stations are one parametric method called with different
 * numbers. The class keeps no mutable state; the builder holds the result and a transform stack,
 * so a Push needs its Pop before the next untransformed piece.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using static Kestrove.Content.Models.Palette;

namespace Kestrove.Content.Models;

/// <summary>Parks (green, trees, benches, a fountain), government buildings (white and stone, a flag) and the fire station (red, garage doors).</summary>
internal static class CivicModels
{
    /// <summary>
    /// Height of the slab's top, also passed to Slab as its thickness. Positions add it to their y,
    /// so the number written after "G +" is a height above the ground.
    /// </summary>
    private const float G = 0.06f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------------------------------------------------------- parks

    private static void FlowerBed(MeshBuilder b, Vector3 center, float sx, float sz, Color a, Color c)
    {
        // The soil is 0.06 high and the blooms are placed at 0.09, so their heads show above it.
        b.Block(center, V(sx, 0.06f, sz), Soil);
        // One cell for about each 0.1 of length: a 0.6 by 0.5 bed gets 6 by 5 cells. The minimum
        // of 1 keeps a row of flowers in a bed narrower than 0.1.
        int nx = Math.Max(1, (int)(sx / 0.1f)), nz = Math.Max(1, (int)(sz / 0.1f));
        // Plants alternate cells like a chessboard, each bloom at its cell's centre. The second
        // colour lands where i + 2j divides by 3, which among the planted cells of a 6 by 5 bed is
        // the diagonal i = j: 5 blooms in c and 10 in a.
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                if ((i + j) % 2 == 0)
                    b.Bloom(center + V(-sx / 2 + sx * (i + 0.5f) / nx, 0.09f, -sz / 2 + sz * (j + 0.5f) / nz), (i + 2 * j) % 3 == 0 ? c : a);
    }

    /// <summary>
    /// Small park on a 1.8 slab: two crossing paths cut the lawn into quarters, three of which get
    /// a flower bed and the fourth a tree.
    /// </summary>
    public static void ParkGarden(MeshBuilder b)
    {
        b.Slab(1.8f, Lawn, G);
        b.Decal(0, G + 0.001f, 0, 0.24f, 1.8f, Paving);
        // Lies 0.001 above the other path because the two overlap in the middle; at equal heights
        // the surfaces would share a plane and flicker.
        b.Decal(0, G + 0.002f, 0, 1.8f, 0.24f, Paving);
        FlowerBed(b, V(-0.5f, G, -0.5f), 0.6f, 0.5f, FlowerRed, FlowerYellow);
        FlowerBed(b, V(0.5f, G, -0.5f), 0.6f, 0.5f, FlowerPink, FlowerWhite);
        FlowerBed(b, V(-0.5f, G, 0.5f), 0.5f, 0.4f, FlowerYellow, FlowerWhite);
        b.RoundTree(V(0.52f, G, 0.52f), 1.0f, Leaves);
        b.Bench(V(-0.45f, G, 0.25f), 180);
        b.Cylinder(V(0, G, 0), 0.1f, 0.12f, Stone, 10); // a birdbath
        // The water sits 0.001 above the 0.12 high cylinder, for otherwise it would coincide with
        // the cylinder's top.
        b.Disc(V(0, G + 0.121f, 0), 0.08f, Water, segments: 10);
    }

    /// <summary>
    /// Large park on a 3.7 slab. The four corners come from one loop over the signs of x and z, and
    /// the fountain stands on the paving left between them.
    /// </summary>
    public static void ParkFountain(MeshBuilder b)
    {
        b.Slab(3.7f, Paving, G);
        // grass corners with trees and benches
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Each grass tile spans 0.7 to 1.8 from the centre on both axes. Its inner corner is
            // about 0.99 from the origin, which leaves room for the basin of radius 0.85.
            b.Block(V(sx * 1.25f, G, sz * 1.25f), V(1.1f, 0.05f, 1.1f), StoneDark, Lawn);
            // The product of the signs is positive in two opposite corners, so the leaf colours
            // match across the diagonal.
            b.RoundTree(V(sx * 1.35f, G + 0.05f, sz * 1.35f), 1.25f, sx * sz > 0 ? Leaves : LeavesLight);
            if (sx > 0) b.BushLumps(V(sx * 0.95f, G + 0.05f, sz * 1.4f), 0.8f, GrassDark);
            else FlowerBed(b, V(sx * 0.95f, G + 0.05f, sz * 1.4f), 0.3f, 0.3f, FlowerRed, FlowerYellow);
            // At 0.62 the benches stand on the paving just inside the grass edge at 0.7; the turn
            // of 0 or 180 degrees mirrors the back pair and the front pair.
            b.Bench(V(sx * 1.25f, G, sz * 0.62f), sz > 0 ? 0 : 180);
        }
        // the fountain: a stone basin, a column, a bowl and a jet
        b.Cylinder(V(0, G, 0), 0.85f, 0.18f, Stone, 16);
        b.Disc(V(0, G + 0.181f, 0), 0.76f, Water, segments: 16);
        // From here the parts stack up, each starting at or a little below the top of the one
        // under it: column 0.16 to 0.61, bowl 0.55 to 0.67, spout 0.67 to 0.87, then the jet.
        // Changing one height means moving those above it.
        b.Cylinder(V(0, G + 0.16f, 0), 0.12f, 0.45f, Marble, 10);
        // The radius grows from 0.12 to 0.38 over a height of 0.12, which gives the bowl its
        // flare; the water disc of radius 0.33 stays inside the rim.
        b.Frustum(V(0, G + 0.55f, 0), 0.12f, 0.38f, 0.12f, Marble, 12);
        b.Disc(V(0, G + 0.672f, 0), 0.33f, Water, segments: 12);
        b.Cylinder(V(0, G + 0.67f, 0), 0.05f, 0.2f, Marble, 8);
        b.Cone(V(0, G + 0.87f, 0), 0.09f, 0.25f, TankBlueLight, 8);
        for (int k = 0; k < 6; k++)
        {
            // Six small jets stand 60 degrees apart on a ring of radius 0.55, inside the water
            // disc of 0.76. For k = 1 the offset is x 0.476, z 0.275.
            float a = k * 60f * Angles.Deg2Rad;
            b.Cone(V(MathF.Sin(a) * 0.55f, G + 0.16f, MathF.Cos(a) * 0.55f), 0.05f, 0.18f, TankBlueLight, 6);
        }
    }

    public static void ParkPlayground(MeshBuilder b)
    {
        b.Slab(3.7f, Lawn, G);
        b.Decal(-0.3f, G + 0.001f, 0.2f, 2.4f, 2.2f, Sand);
        // slide: ladder, platform, ramp
        b.Block(V(-1.0f, G, 0.7f), V(0.45f, 0.55f, 0.45f), PlayBlue);
        // The deck ends at 0.6, where the four corner posts start; they are 0.25 high, so the
        // little roof begins at 0.85.
        b.Block(V(-1.0f, G + 0.55f, 0.7f), V(0.5f, 0.05f, 0.5f), PlayYellow);
        b.Pyramid(V(-1.0f, G + 0.85f, 0.7f), V(0.55f, 0.3f, 0.55f), PlayRed);
        foreach (var (px, pz) in new[] { (-1.22f, 0.48f), (-0.78f, 0.48f), (-1.22f, 0.92f), (-0.78f, 0.92f) })
            b.Block(V(px, G + 0.6f, pz), V(0.03f, 0.25f, 0.03f), PlayYellow);
        // Moves and tilts the local frame so the chute and its two rails can be given as straight
        // boxes. At 40 degrees the 0.8 long chute rises about 0.51, from near the ground to about
        // 0.56 beside the deck.
        b.Push(V(-1.0f, G + 0.3f, 0.12f), new Vector3(-40, 0, 0));
        b.Box(Vector3.Zero, V(0.24f, 0.03f, 0.8f), PlayRed);
        b.Box(V(-0.12f, 0.04f, 0), V(0.02f, 0.08f, 0.8f), PlayYellow);
        b.Box(V(0.12f, 0.04f, 0), V(0.02f, 0.08f, 0.8f), PlayYellow);
        b.Pop();
        // swings: two A-frames and a bar
        foreach (float px in new[] { 0.05f, 1.15f })
        {
            b.Push(V(px, G, 0.8f), new Vector3(0, 0, 0));
            // The legs start 0.17 either side of the bar and lean 12 degrees inwards. A 0.8 leg
            // then moves about 0.17 sideways and reaches 0.78 up, so the pair meets under the
            // crossbar placed at that height. Changing the angle or length means moving the bar
            // too.
            b.Push(V(0, 0, -0.17f), new Vector3(12, 0, 0)); b.Block(Vector3.Zero, V(0.04f, 0.8f, 0.04f), PlayRed); b.Pop();
            b.Push(V(0, 0, 0.17f), new Vector3(-12, 0, 0)); b.Block(Vector3.Zero, V(0.04f, 0.8f, 0.04f), PlayRed); b.Pop();
            b.Pop();
        }
        b.Block(V(0.6f, G + 0.78f, 0.8f), V(1.14f, 0.04f, 0.04f), PlayRed);
        foreach (float sx in new[] { 0.35f, 0.85f })
        {
            // The ropes run from 0.25 up to the bar's underside at 0.78 and start within the
            // seat's thickness, so no gap shows at either end.
            b.Block(V(sx - 0.08f, G + 0.25f, 0.8f), V(0.01f, 0.53f, 0.01f), DarkGrey);
            b.Block(V(sx + 0.08f, G + 0.25f, 0.8f), V(0.01f, 0.53f, 0.01f), DarkGrey);
            b.Block(V(sx, G + 0.23f, 0.8f), V(0.2f, 0.03f, 0.1f), PlayBlue);
        }
        // seesaw and a sandpit
        b.Block(V(0.3f, G, -0.6f), V(0.08f, 0.12f, 0.08f), PlayBlue);
        // The plank tilts about z around a point just above the post; with half its length at 0.5,
        // 10 degrees puts one end about 0.09 up and the other as much down.
        b.Push(V(0.3f, G + 0.14f, -0.6f), new Vector3(0, 0, 10));
        b.Box(Vector3.Zero, V(1.0f, 0.03f, 0.12f), PlayYellow);
        b.Pop();
        b.Block(V(-0.9f, G, -0.55f), V(0.8f, 0.08f, 0.8f), Wood);
        // The sand is 0.1 narrower than the wooden block, which leaves a 0.05 rim, and lies 0.002
        // above its top.
        b.Decal(-0.9f, G + 0.082f, -0.55f, 0.7f, 0.7f, Sand.Scaled(1.05f));
        b.RoundTree(V(1.35f, G, -1.35f), 1.2f, Leaves);
        b.RoundTree(V(1.45f, G, 1.45f), 1.1f, LeavesLight);
        b.PineTree(V(-1.5f, G, -1.45f), 1.0f, Pine);
        b.Bench(V(1.3f, G, -0.5f), 90);
        b.Hedge(V(-1.82f, G, 1.82f), V(1.0f, G, 1.82f), 0.16f, 0.06f, GrassDark);
    }

    // ---------------------------------------------------------------- government

    private static void CivicGround(MeshBuilder b)
    {
        // Common ground of the task office, income office, town hall and clinic: lawn with a paved
        // forecourt from z -1.75 to -0.75, in front of the buildings.
        b.Slab(3.7f, Lawn, G);
        b.Decal(0, G + 0.001f, -1.25f, 3.4f, 1.0f, Paving);
    }

    /// <summary>
    /// Two treads that both start at the wall. The lower one reaches 0.32 out and the upper one
    /// 0.2, so 0.12 of the lower stays visible as a step.
    /// </summary>
    private static void Steps(MeshBuilder b, float x, float frontZ, float width)
    {
        b.Block(V(x, G, frontZ - 0.16f), V(width, 0.04f, 0.32f), Stone);
        b.Block(V(x, G + 0.04f, frontZ - 0.1f), V(width - 0.08f, 0.04f, 0.2f), Stone);
    }

    /// <summary>
    /// Spreads the columns evenly with one on x0 and one on x1, so count must be at least 2 for the
    /// division by count - 1. Four columns from -0.9 to 0.9 stand at -0.9, -0.3, 0.3 and 0.9. The
    /// shafts end at 0.08 + height above the ground, which is where callers put the beam.
    /// </summary>
    private static void Columns(MeshBuilder b, float x0, float x1, int count, float z, float height)
    {
        for (int i = 0; i < count; i++)
        {
            float x = x0 + (x1 - x0) * i / (count - 1);
            b.Cylinder(V(x, G + 0.08f, z), 0.06f, height, Marble, 8);
            b.Block(V(x, G + 0.08f + height - 0.04f, z), V(0.16f, 0.05f, 0.16f), Marble);
        }
    }

    public static void GovTaskOffice(MeshBuilder b)
    {
        CivicGround(b);
        var body = V(0, G, 0.35f);
        var size = V(2.4f, 1.0f, 1.4f);
        b.Block(body, size, Stone);
        b.Block(body, V(2.41f, 0.08f, 1.41f), StoneDark);
        // The value 3 names the front window column to leave out for the door. With 6 columns
        // across 2.4, column 3 is centred at -1.2 + 2.4 * 3.5 / 6 = 0.2, the x of the door below.
        b.Windows(body, size, 2, 6, 3, Sides.All, Glass, windowW: 0.2f, windowH: 0.26f, skipFrontMiddle: 3);
        float front = body.Z - size.Z / 2;
        b.Door(0.2f, G, front, DoorBlue, 0.24f, 0.36f);
        Steps(b, 0.2f, front, 0.6f);
        b.HipRoof(V(0, G + size.Y, body.Z), 2.56f, 1.56f, 0.55f, RoofSlate);
        // a notice board with pinned tasks by the path
        b.Sign(V(-0.9f, G, -1.2f), 0.8f, 0.45f, 0.35f, Wood, Trim);
        // The three papers lie at z -1.24, in front of the board centred at -1.2, and differ in
        // size and height so they look pinned by hand.
        b.Panel(V(-1.1f, G + 0.62f, -1.24f), -Vector3.UnitZ, 0.16f, 0.12f, FlowerYellow);
        b.Panel(V(-0.85f, G + 0.55f, -1.24f), -Vector3.UnitZ, 0.14f, 0.16f, FlowerPink);
        b.Panel(V(-0.66f, G + 0.64f, -1.24f), -Vector3.UnitZ, 0.12f, 0.1f, TankBlueLight);
        b.FlagPole(V(1.4f, G, -1.35f), 1.5f, FlagBlue, FlagWhite);
        b.RoundTree(V(-1.45f, G, 1.45f), 1.0f, Leaves);
    }

    public static void GovIncomeOffice(MeshBuilder b)
    {
        CivicGround(b);
        var body = V(0, G, 0.4f);
        var size = V(2.4f, 1.1f, 1.4f);
        b.Block(body, V(2.5f, 0.08f, 1.5f), StoneDark);
        b.Block(body, size, Marble);
        // The front is left out because the door and two tall panes are placed there by hand,
        // between the columns.
        b.Windows(body, size, 1, 5, 3, Sides.Back | Sides.Left | Sides.Right, Glass, windowW: 0.2f, windowH: 0.4f);
        float front = body.Z - size.Z / 2;
        b.Door(0, G, front, Door, 0.28f, 0.5f);
        b.Panel(V(-0.55f, G + 0.55f, front), -Vector3.UnitZ, 0.22f, 0.4f, Glass);
        b.Panel(V(0.55f, G + 0.55f, front), -Vector3.UnitZ, 0.22f, 0.4f, Glass);
        // a portico: columns under a pediment
        b.Block(V(0, G, front - 0.3f), V(2.0f, 0.08f, 0.6f), Stone);
        Columns(b, -0.9f, 0.9f, 4, front - 0.45f, 0.95f);
        // The beam starts at 1.03, the top of shafts that begin at 0.08 and are 0.95 high, and the
        // pediment follows at 1.13.
        b.Block(V(0, G + 1.03f, front - 0.25f), V(2.1f, 0.1f, 0.6f), Marble);
        b.Roof(V(0, G + 1.13f, body.Z - 0.2f), 2.2f, 1.9f, 0.45f, StoneDark, Marble, ridgeAlongZ: true);
        // the gold coin over the entrance
        b.Push(V(0, G + 1.33f, front - 0.56f), new Vector3(90, 0, 0));
        // The pushed frame is turned 90 degrees about x, so the cylinder's axis runs along z and
        // its round face looks at the street. Starting at minus half its thickness centres the
        // coin on the pushed point.
        b.Cylinder(V(0, -0.02f, 0), 0.17f, 0.04f, Gold, 14);
        // Thicker than the coin by 0.01 at both ends, so the darker core stands out from its face.
        b.Cylinder(V(0, -0.03f, 0), 0.1f, 0.06f, Gold.Scaled(0.85f), 10);
        b.Pop();
        b.FlagPole(V(1.45f, G, -1.4f), 1.6f, FlagBlue, Gold);
        b.BushLumps(V(-1.4f, G, -1.3f), 1.0f, Leaves);
    }

    public static void GovTownHall(MeshBuilder b)
    {
        CivicGround(b);
        var body = V(0, G, 0.45f);
        var size = V(3.1f, 1.2f, 1.6f);
        b.Block(body, V(3.2f, 0.1f, 1.7f), StoneDark);
        b.Block(body, size, Stone);
        b.Windows(body, size, 2, 8, 4, Sides.All, Glass, windowW: 0.18f, windowH: 0.28f, skipFrontMiddle: 4);
        float front = body.Z - size.Z / 2;
        b.HipRoof(V(0, G + size.Y, body.Z), 3.26f, 1.76f, 0.5f, RoofBlue);
        // the clock tower over the entrance
        var tower = V(0, G, front + 0.3f);
        // Centred 0.3 behind the wall line but 0.35 deep to each side, the tower projects 0.05
        // from the hall. That is why the door is placed at front - 0.05.
        b.Block(tower, V(0.7f, 2.2f, 0.7f), Marble);
        b.Block(tower + V(0, 2.2f, 0), V(0.78f, 0.08f, 0.78f), StoneDark);
        b.Pyramid(tower + V(0, 2.28f, 0), V(0.8f, 0.7f, 0.8f), RoofBlue);
        b.Sphere(tower + V(0, 2.98f, 0), 0.05f, Gold, 3, 6);
        b.Push(tower + V(0, 1.8f, -0.35f), new Vector3(90, 0, 0));
        b.Cylinder(V(0, -0.02f, 0), 0.22f, 0.03f, FlagWhite, 16);
        b.Pop();
        // The clock face reaches z -0.37 from the tower's centre, so the hands at -0.385 and
        // -0.386 lie in front of it, and the two do not share a plane where they cross.
        b.Panel(tower + V(0, 1.86f, -0.385f), -Vector3.UnitZ, 0.03f, 0.16f, DarkGrey);
        b.Panel(tower + V(0.05f, 1.8f, -0.386f), -Vector3.UnitZ, 0.12f, 0.03f, DarkGrey);
        b.Door(0, G, front - 0.05f, Door, 0.3f, 0.5f);
        b.Block(V(0, G, front - 0.25f), V(1.2f, 0.06f, 0.5f), Stone);
        Columns(b, -0.5f, 0.5f, 4, front - 0.42f, 0.75f);
        b.Block(V(0, G + 0.83f, front - 0.2f), V(1.2f, 0.08f, 0.5f), Marble);
        b.FlagPole(V(-1.4f, G, -1.3f), 1.6f, FlagBlue, FlagWhite);
        b.FlagPole(V(1.4f, G, -1.3f), 1.6f, SignRed, FlagWhite);
        b.RoundTree(V(-1.45f, G, 1.5f), 0.9f, Leaves);
        b.RoundTree(V(1.45f, G, 1.5f), 0.9f, Leaves);
    }

    public static void GovWarehouse(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        var body = V(0, G, 0.45f);
        var size = V(3.0f, 1.1f, 2.0f);
        b.Block(body, size, Stone);
        b.Block(body, V(3.01f, 0.15f, 2.01f), StoneDark);
        float front = body.Z - size.Z / 2;
        // an arched roof made of a few flat strips
        const int strips = 6;
        // Walks a half circle from the front eaves over the top to the back in 30 degree slices,
        // flattened to 0.5 high over a half depth of 1.0. The first strip goes from z -1, y 0 to z
        // -0.87, y 0.25.
        for (int i = 0; i < strips; i++)
        {
            float a0 = MathF.PI * i / strips, a1 = MathF.PI * (i + 1) / strips;
            float z0 = -MathF.Cos(a0) * size.Z / 2, z1 = -MathF.Cos(a1) * size.Z / 2;
            float y0 = MathF.Sin(a0) * 0.5f, y1 = MathF.Sin(a1) * 0.5f;
            // Direction at the middle of the slice, pointing up and away from the building, so the
            // strip is turned outwards.
            var n = V(0, MathF.Sin((a0 + a1) / 2), -MathF.Cos((a0 + a1) / 2));
            b.FaceFacing(V(-size.X / 2 - 0.05f, G + size.Y + y0, body.Z + z0), V(size.X / 2 + 0.05f, G + size.Y + y0, body.Z + z0),
                V(size.X / 2 + 0.05f, G + size.Y + y1, body.Z + z1), V(-size.X / 2 - 0.05f, G + size.Y + y1, body.Z + z1), n, i % 2 == 0 ? RoofSlate : RoofSlate.Scaled(0.9f));
            // Closes the open ends under the arch: each slice adds one triangle per end, fanned
            // from the centre of the wall top, and the sign of ex turns it outwards.
            foreach (float ex in new[] { -size.X / 2, size.X / 2 })
                b.Facing(V(ex, G + size.Y, body.Z), V(ex, G + size.Y + y0, body.Z + z0), V(ex, G + size.Y + y1, body.Z + z1), V(MathF.Sign(ex), 0, 0), Stone);
        }
        RollerDoor(b, -0.7f, front, 0.9f, 0.8f);
        RollerDoor(b, 0.45f, front, 0.9f, 0.8f);
        b.Door(1.2f, G, front, DoorBlue);
        b.Windows(body, size, 1, 6, 4, Sides.Left | Sides.Right | Sides.Back, Glass, firstFloor: 0.6f, windowW: 0.22f, windowH: 0.16f);
        b.Panel(V(-0.1f, G + 0.97f, front), -Vector3.UnitZ, 1.2f, 0.16f, FlagBlue);
        // crates waiting outside
        b.Crate(V(-1.3f, G, -1.2f), 0.3f, Wood);
        b.Crate(V(-0.95f, G, -1.25f), 0.3f, Plank);
        // Rests on the two crates below, whose size of 0.3 is its starting height.
        b.Crate(V(-1.12f, G + 0.3f, -1.22f), 0.26f, Wood);
        b.Crate(V(0.5f, G, -1.3f), 0.26f, Wood);
        b.FlagPole(V(1.45f, G, -1.4f), 1.5f, FlagBlue, FlagWhite);
    }

    /// <summary>
    /// Layers a frame, the door leaf and four seams on a wall, each 0.002 nearer to the viewer than
    /// the last so that they do not coincide. For a height of 0.8 the seams are at 0.16, 0.32, 0.48
    /// and 0.64.
    /// </summary>
    private static void RollerDoor(MeshBuilder b, float x, float frontZ, float width, float height)
    {
        b.Panel(V(x, G + height / 2, frontZ), -Vector3.UnitZ, width + 0.06f, height + 0.04f, StoneDark);
        b.Panel(V(x, G + height / 2, frontZ - 0.002f), -Vector3.UnitZ, width, height, SteelLight);
        for (int i = 1; i < 5; i++)
            b.Panel(V(x, G + height * i / 5f, frontZ - 0.004f), -Vector3.UnitZ, width, 0.015f, Steel);
    }

    public static void GovSchool(MeshBuilder b)
    {
        b.Slab(3.7f, Lawn, G);
        // sports field with white lines on the right front
        b.Decal(0.85f, G + 0.001f, -0.85f, 1.8f, 1.6f, GrassDark);
        b.Decal(0.85f, G + 0.002f, -0.85f, 0.03f, 1.5f, FlagWhite);
        b.Decal(0.85f, G + 0.002f, -0.85f, 1.7f, 0.03f, FlagWhite);
        // L-shaped, two floors, red roofs
        var main = V(-0.2f, G, 0.85f);
        var mainSize = V(3.0f, 1.0f, 1.0f);
        b.Block(main, mainSize, WallCream);
        b.Windows(main, mainSize, 2, 8, 2, Sides.All, Glass, windowW: 0.2f, windowH: 0.24f, skipFrontMiddle: 4);
        b.Roof(V(main.X, G + mainSize.Y, main.Z), 3.1f, 1.14f, 0.45f, RoofRed, WallCream);
        // The wing covers z -1.35 to 0.35 and the main body starts at 0.35, so they touch without
        // overlapping. The wing therefore gets no windows at the back.
        var wing = V(-1.2f, G, -0.5f);
        var wingSize = V(1.0f, 1.0f, 1.7f);
        b.Block(wing, wingSize, WallCream);
        b.Windows(wing, wingSize, 2, 2, 4, Sides.Left | Sides.Right | Sides.Front, Glass, windowW: 0.2f, windowH: 0.24f, skipFrontMiddle: 0);
        b.Roof(V(wing.X, G + wingSize.Y, wing.Z), 1.14f, 1.8f, 0.45f, RoofRed, WallCream, ridgeAlongZ: true);
        b.Door(-1.45f, G, wing.Z - wingSize.Z / 2, DoorGreen, 0.24f, 0.36f);
        b.Door(0.3f, G, main.Z - mainSize.Z / 2, DoorGreen, 0.24f, 0.36f);
        // a bell tower on the main roof
        var bell = V(0.3f, G + mainSize.Y + 0.2f, main.Z);
        b.Block(bell, V(0.32f, 0.55f, 0.32f), Trim);
        b.Panel(bell + V(0, 0.38f, -0.16f), -Vector3.UnitZ, 0.16f, 0.2f, DarkGrey);
        b.Pyramid(bell + V(0, 0.55f, 0), V(0.4f, 0.35f, 0.4f), RoofRed);
        b.FlagPole(V(-0.35f, G, -1.45f), 1.5f, FlagBlue, FlagWhite);
        b.RoundTree(V(1.5f, G, 0.2f), 0.9f, Leaves);
    }

    public static void GovClinic(MeshBuilder b)
    {
        CivicGround(b);
        var body = V(0, G, 0.4f);
        var size = V(2.6f, 1.0f, 1.5f);
        b.Block(body, size, WallWhite);
        b.Block(body + V(0, 0.48f, 0), V(2.61f, 0.05f, 1.51f), TankBlueLight);
        b.Windows(body, size, 2, 7, 4, Sides.All, GlassLight, windowW: 0.2f, windowH: 0.24f, skipFrontMiddle: 3);
        float front = body.Z - size.Z / 2;
        b.Door(0, G, front, GlassLight, 0.36f, 0.36f);
        b.Block(V(0, G + 0.4f, front - 0.25f), V(0.9f, 0.05f, 0.5f), WallWhite);
        b.Block(V(-0.4f, G, front - 0.45f), V(0.05f, 0.4f, 0.05f), WallWhite);
        b.Block(V(0.4f, G, front - 0.45f), V(0.05f, 0.4f, 0.05f), WallWhite);
        b.FlatRoof(V(0, G + size.Y, body.Z), 2.64f, 1.54f, WallWhite, Concrete);
        // red crosses: on the front and on a roof sign
        void Cross(Vector3 c, float s)
        {
            // Two bars of length s and thickness a third of it; the upright is 0.001 nearer
            // because both cover the middle.
            b.Panel(c, -Vector3.UnitZ, s, s * 0.33f, ClinicCross);
            b.Panel(c + V(0, 0, -0.001f), -Vector3.UnitZ, s * 0.33f, s, ClinicCross);
        }
        b.Panel(V(0.85f, G + 0.75f, front), -Vector3.UnitZ, 0.38f, 0.38f, FlagWhite);
        Cross(V(0.85f, G + 0.75f, front - 0.002f), 0.3f);
        // The sign starts 0.04 above the walls and is 0.5 high, so its centre, and that of the
        // cross, is at 0.29.
        b.Block(V(0, G + size.Y + 0.04f, body.Z), V(0.5f, 0.5f, 0.06f), WallWhite);
        Cross(V(0, G + size.Y + 0.29f, body.Z - 0.03f), 0.36f);
        // ambulance bays
        b.Decal(1.2f, G + 0.002f, -1.25f, 0.03f, 0.7f, FlagWhite);
        b.Decal(0.6f, G + 0.002f, -1.25f, 0.03f, 0.7f, FlagWhite);
        b.FlagPole(V(-1.45f, G, -1.4f), 1.5f, FlagBlue, FlagWhite);
        b.RoundTree(V(-1.45f, G, 1.5f), 0.9f, LeavesLight);
    }

    // ---------------------------------------------------------------- fire station

    private static void FireStation(MeshBuilder b, float width, float height, int doors, float towerH, bool siren)
    {
        b.Slab(3.7f, Concrete, G);
        b.Decal(0.3f, G + 0.001f, -1.35f, 2.8f, 0.9f, Asphalt);
        var body = V(0.3f, G, 0.3f);
        var size = V(width, height, 1.8f);
        b.Block(body, size, FireRed);
        b.Block(body, V(width + 0.01f, 0.1f, 1.81f), FireRedDark);
        float front = body.Z - size.Z / 2;
        // Takes 0.15 off each end of the wall and shares the rest between the doors, with 0.12
        // kept between them: 0.93 wide for two doors in 2.4, about 0.71 for three in 2.8.
        float doorW = (width - 0.3f) / doors - 0.12f;
        for (int i = 0; i < doors; i++)
        {
            float x = body.X - width / 2 + 0.15f + (doorW + 0.12f) * (i + 0.5f);
            b.Panel(V(x, G + 0.36f, front), -Vector3.UnitZ, doorW + 0.08f, 0.76f, Trim);
            b.Panel(V(x, G + 0.35f, front - 0.002f), -Vector3.UnitZ, doorW, 0.7f, FireRedDark);
            for (int k = 1; k < 4; k++)
                b.Panel(V(x, G + 0.35f * 2 * k / 4f, front - 0.004f), -Vector3.UnitZ, doorW, 0.015f, DarkGrey);
            b.Panel(V(x, G + 0.55f, front - 0.005f), -Vector3.UnitZ, doorW * 0.8f, 0.1f, GlassLight);
            b.Decal(x, G + 0.003f, -1.35f, 0.04f, 0.6f, Hazard);
        }
        b.Windows(body, size, 2, doors + 2, 4, Sides.Back | Sides.Left | Sides.Right, Glass, windowW: 0.2f, windowH: 0.22f);
        // The front has its own call: only the upper 45 percent of the wall is passed as the body,
        // with two windows per door, since the doors fill the lower part.
        b.Windows(body + V(0, height * 0.55f, 0), V(width, height * 0.45f, size.Z), 1, doors * 2, 0, Sides.Front, Glass, windowW: 0.2f, windowH: 0.2f);
        b.Panel(V(body.X, G + height * 0.48f + 0.05f, front), -Vector3.UnitZ, width * 0.5f, 0.12f, Hazard);
        b.FlatRoof(V(body.X, G + height, body.Z), width + 0.04f, 1.84f, FireRedDark, Concrete);
        // the hose tower at the back left, with a door into it
        var tower = V(-1.4f, G, 0.8f);
        b.Block(tower, V(0.55f, towerH, 0.55f), FireRed);
        // The cast drops the fraction, giving one window row per full 0.5 of height: 3 rows for
        // 1.8 and 4 for 2.4.
        b.Windows(tower, V(0.55f, towerH, 0.55f), (int)(towerH / 0.5f), 1, 1, Sides.All, Glass, windowW: 0.12f, windowH: 0.18f);
        // The z of 0.525 is the tower's front face, 0.8 minus half of 0.55; move it together with
        // the tower.
        b.Door(-1.4f, G, 0.525f, FireRedDark);
        b.Block(tower + V(0, towerH, 0), V(0.62f, 0.06f, 0.62f), FireRedDark);
        if (siren)
        {
            foreach (var (px, pz) in new[] { (-1.64f, 0.56f), (-1.16f, 0.56f), (-1.64f, 1.04f), (-1.16f, 1.04f) })
                b.Block(V(px, G + towerH + 0.06f, pz), V(0.04f, 0.3f, 0.04f), FireRedDark);
            b.Pyramid(V(-1.4f, G + towerH + 0.36f, 0.8f), V(0.66f, 0.3f, 0.66f), FireRedDark);
            b.Sphere(V(-1.4f, G + towerH + 0.18f, 0.8f), 0.08f, Hazard, 3, 6);
        }
        b.Cylinder(V(-1.55f, G, -1.45f), 0.06f, 0.22f, SignRed, 8); // hydrant
        b.Sphere(V(-1.55f, G + 0.22f, -1.45f), 0.06f, SignRed, 3, 6);
    }

    public static void FireStation1(MeshBuilder b) => FireStation(b, 2.4f, 1.0f, 2, 1.8f, false);

    /// <summary>
    /// The larger level has a third door, a higher tower and the open belfry with the siren on top.
    /// </summary>
    public static void FireStation2(MeshBuilder b) => FireStation(b, 2.8f, 1.25f, 3, 2.4f, true);
}
