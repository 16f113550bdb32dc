/*
 * Builds the meshes of the homes: four levels each of cottage, terrace and apartment, and three of
 * villa. Each public method adds one complete model to the caller's MeshBuilder, starting with a
 * ground slab around the origin and placing walls, windows, doors, roofs and garden pieces
 * relative to it. The terraces are a single parametric method, while villas share their garden and
 * apartments share a block and an entrance helper. Apart from constants and a fixed table of wall
 * colours the class has no state. Many positions are derived by hand from others, so moving a wall
 * usually means moving its door, roof and path as well.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using static Kestrove.Content.Models.Palette;

namespace Kestrove.Content.Models;

/// <summary>
/// Homes: warm walls, red, brown and blue roofs. Every level adds something you can see from the camera:
/// a bigger body, a chimney, a second floor, a wing, a garden. Fronts (doors) face -z.
/// </summary>
internal static class HomeModels
{
    /// <summary>
    /// Also the thickness handed to Slab; positions add it to their y, so heights written after it
    /// count from the ground.
    /// </summary>
    private const float G = 0.06f; // top of the slab

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------------------------------------------------------- cottage (2x2)

    public static void Cottage1(MeshBuilder b)
    {
        b.Slab(1.8f, Grass, G);
        // The path covers z -0.9 to -0.34 and stops just short of the front wall at -0.325. Its
        // 0.001 lift keeps it from sharing a plane with the grass.
        b.Decal(0, G + 0.001f, -0.62f, 0.18f, 0.56f, Paving);
        var body = V(0, G, 0.05f);
        var size = V(1.0f, 0.5f, 0.75f);
        b.Block(body, size, WallCream);
        // Three columns across the front, of which column 1, the middle one, stays free for the
        // door at x 0.
        b.Windows(body, size, 1, 3, 1, Sides.All, Glass, skipFrontMiddle: 1);
        b.Door(0, G, body.Z - size.Z / 2, Door);
        // The roof is wider and deeper than the walls, 1.1 against 1.0 and 0.9 against 0.75, which
        // makes the eaves.
        b.Roof(V(0, G + size.Y, 0.05f), 1.1f, 0.9f, 0.42f, RoofRed, WallCream);
        b.BushLumps(V(-0.62f, G, -0.55f), 0.8f, Leaves);
        b.BushLumps(V(0.6f, G, -0.6f), 0.7f, LeavesLight);
    }

    public static void Cottage2(MeshBuilder b)
    {
        b.Slab(1.8f, Grass, G);
        b.Decal(-0.16f, G + 0.001f, -0.62f, 0.18f, 0.56f, Paving);
        var body = V(0, G, 0.1f);
        var size = V(1.3f, 0.6f, 0.9f);
        b.Block(body, size, WallPeach);
        b.Windows(body, size, 1, 4, 2, Sides.All, Glass, skipFrontMiddle: 1);
        // The x is the centre of the front window column that was skipped: -0.65 + 1.3 * 1.5 / 4 =
        // -0.1625. Changing the body's width or its column count means working this out again.
        b.Door(-0.1625f, G, body.Z - size.Z / 2, Door);
        b.Roof(V(0, G + size.Y, 0.1f), 1.42f, 1.06f, 0.5f, RoofRed, WallPeach);
        // Starts at the wall top, inside the roof; being 0.55 high against the roof's 0.5, it
        // shows above the ridge.
        b.Chimney(V(0.42f, G + size.Y, 0.28f), 0.55f, WallBrick);
        // a flower bed and a low fence along the front
        b.Block(V(0.45f, G, -0.55f), V(0.5f, 0.05f, 0.22f), Soil);
        // Blooms run from x 0.25 to 0.65 within the soil, and the remainder of i shifts them in
        // turn to z -0.58 and -0.52 for a zigzag.
        for (int i = 0; i < 5; i++)
            b.Bloom(V(0.25f + i * 0.1f, G + 0.08f, -0.55f + (i % 2) * 0.06f - 0.03f), i % 2 == 0 ? FlowerRed : FlowerYellow);
        // The two fence runs leave a gap from x -0.3 to -0.02, centred on the path at -0.16.
        b.Hedge(V(-0.88f, G, -0.86f), V(-0.3f, G, -0.86f), 0.1f, 0.04f, Trim);
        b.Hedge(V(-0.02f, G, -0.86f), V(0.88f, G, -0.86f), 0.1f, 0.04f, Trim);
        b.RoundTree(V(-0.62f, G, 0.62f), 0.7f, Leaves);
    }

    public static void Cottage3(MeshBuilder b)
    {
        b.Slab(1.8f, Grass, G);
        b.Decal(-0.16f, G + 0.001f, -0.7f, 0.2f, 0.4f, Paving);
        var body = V(0, G, 0.12f);
        var size = V(1.3f, 1.0f, 0.95f);
        b.Block(body, size, WallCream);
        b.Block(V(0, G, body.Z), V(1.31f, 0.04f, 0.96f), StoneDark); // plinth
        // Twice the floors of the smaller cottages, in a body 1.0 high. The column left out is
        // again the one at -0.1625, where the door goes.
        b.Windows(body, size, 2, 4, 2, Sides.All, Glass, skipFrontMiddle: 1);
        float front = body.Z - size.Z / 2;
        b.Door(-0.1625f, G, front, DoorGreen);
        b.Roof(V(0, G + size.Y, body.Z), 1.42f, 1.1f, 0.52f, RoofBrown, WallCream);
        b.Chimney(V(-0.45f, G + size.Y, 0.32f), 0.62f, WallBrick);
        // porch: two posts and a little gable over the door
        b.Block(V(-0.32f, G, front - 0.22f), V(0.04f, 0.38f, 0.04f), Trim);
        b.Block(V(0.0f, G, front - 0.22f), V(0.04f, 0.38f, 0.04f), Trim);
        // The porch roof rests on the 0.38 high posts and reaches from 0.26 in front of the wall
        // to 0.02 behind it, so no slit shows where they meet.
        b.Roof(V(-0.16f, G + 0.38f, front - 0.12f), 0.44f, 0.28f, 0.14f, RoofBrown, Trim, ridgeAlongZ: true);
        b.Hedge(V(-0.88f, G, -0.86f), V(-0.3f, G, -0.86f), 0.14f, 0.08f, GrassDark);
        b.Hedge(V(-0.02f, G, -0.86f), V(0.88f, G, -0.86f), 0.14f, 0.08f, GrassDark);
        b.RoundTree(V(0.66f, G, -0.5f), 0.6f, LeavesLight);
    }

    public static void Cottage4(MeshBuilder b)
    {
        b.Slab(1.8f, Grass, G);
        b.Decal(-0.36f, G + 0.001f, -0.7f, 0.2f, 0.4f, Paving);
        var main = V(-0.22f, G, 0.18f);
        var mainSize = V(1.16f, 1.0f, 0.9f);
        b.Block(main, mainSize, WallYellow);
        b.Windows(main, mainSize, 2, 3, 2, Sides.All, Glass, skipFrontMiddle: 1);
        float front = main.Z - mainSize.Z / 2;
        b.Door(-0.22f, G, front, DoorBlue);
        b.Roof(V(main.X, G + mainSize.Y, main.Z), 1.26f, 1.04f, 0.66f, RoofBlue, WallYellow);
        // a dormer standing out of the front slope, just above the eaves
        float dormerFront = front + 0.05f;
        b.Block(V(-0.22f, G + mainSize.Y, dormerFront + 0.17f), V(0.3f, 0.32f, 0.34f), WallYellow);
        b.Panel(V(-0.22f, G + mainSize.Y + 0.22f, dormerFront), -Vector3.UnitZ, 0.16f, 0.12f, GlassLight);
        b.Roof(V(-0.22f, G + mainSize.Y + 0.32f, dormerFront + 0.17f), 0.36f, 0.4f, 0.13f, RoofBlue, WallYellow, ridgeAlongZ: true);
        b.Chimney(V(-0.6f, G + mainSize.Y, 0.4f), 0.85f, WallBrick);
        // a single-floor wing on the right with its own roof
        var wing = V(0.6f, G, 0.05f);
        var wingSize = V(0.54f, 0.55f, 0.7f);
        b.Block(wing, wingSize, WallYellow);
        b.Windows(wing, wingSize, 1, 1, 2, Sides.Front | Sides.Right | Sides.Back, Glass);
        b.Roof(V(wing.X, G + wingSize.Y, wing.Z), 0.6f, 0.78f, 0.3f, RoofBlue, WallYellow, ridgeAlongZ: true);
        // garden: hedges, a tree, flowers
        b.Hedge(V(-0.88f, G, -0.86f), V(-0.5f, G, -0.86f), 0.14f, 0.08f, GrassDark);
        b.Hedge(V(-0.2f, G, -0.86f), V(0.88f, G, -0.86f), 0.14f, 0.08f, GrassDark);
        b.RoundTree(V(0.62f, G, 0.66f), 0.65f, Leaves);
        b.Block(V(0.42f, G, -0.55f), V(0.6f, 0.05f, 0.22f), Soil);
        // Six blooms repeat pink, yellow and white in turn, so each colour appears twice.
        for (int i = 0; i < 6; i++)
            b.Bloom(V(0.17f + i * 0.1f, G + 0.08f, -0.55f + (i % 2) * 0.06f - 0.03f), i % 3 == 0 ? FlowerPink : i % 3 == 1 ? FlowerYellow : FlowerWhite);
    }

    // ---------------------------------------------------------------- terrace (2x2)

    private static readonly Color[] s_terraceWalls = { WallBrick, WallCream, WallSage, WallPeach, WallBlue };

    /// <summary>A row of narrow attached houses side by side along x.</summary>
    private static void Terrace(MeshBuilder b, int units, float unitWidth, float depth, int floors, float floorH, Color roof, float roofH, bool dormers, bool chimneys, bool bays)
    {
        // The row is centred on x, so units * unitWidth has to stay below the slab's 1.8; the
        // widest caller uses 3 * 0.57 = 1.71.
        b.Slab(1.8f, Paving, G);
        b.Decal(0, G + 0.001f, 0.62f, 1.7f, 0.5f, Lawn); // back gardens
        float total = units * unitWidth;
        float z = 0.05f;
        float h = floors * floorH;
        float front = z - depth / 2;
        for (int u = 0; u < units; u++)
        {
            // Centre of house u: with three houses of 0.55 the row is 1.65 wide and the centres
            // are -0.55, 0 and 0.55.
            float x = -total / 2 + unitWidth * (u + 0.5f);
            // Adding the floor count shifts the starting colour, so rows with different floor
            // counts begin differently: one floor starts at WallCream, three floors at WallPeach.
            // The remainder wraps round to the start of the table.
            var wall = s_terraceWalls[(u + floors) % s_terraceWalls.Length];
            var bottom = V(x, G, z);
            // The 0.004 taken off the width leaves a hairline gap, so the side walls of neighbours
            // do not share a plane.
            var size = V(unitWidth - 0.004f, h, depth);
            b.Block(bottom, size, wall);
            // Two window columns at front and back, none on the sides, where houses touch. Front
            // column 0 is skipped and its centre is a quarter of the width left of the middle,
            // exactly where the door goes.
            b.Windows(bottom, size, floors, 2, 0, Sides.Front | Sides.Back, Glass, skipFrontMiddle: 0, windowW: 0.12f, windowH: 0.18f);
            b.Door(x - unitWidth / 4, G, front, u % 2 == 0 ? Door : DoorBlue, 0.13f, 0.27f);
            b.Block(V(x - unitWidth / 4, G, front - 0.05f), V(0.2f, 0.03f, 0.1f), StoneDark); // step
            if (bays)
            {
                // The bay reaches from the wall to 0.12 in front of it, and the pane that follows
                // lies on that outer face. It is offset towards +x, away from the door.
                b.Block(V(x + unitWidth / 5, G, front - 0.06f), V(unitWidth * 0.38f, floorH * 0.85f, 0.12f), wall.Scaled(0.95f), Trim);
                b.Panel(V(x + unitWidth / 5, G + floorH * 0.45f, front - 0.12f), -Vector3.UnitZ, unitWidth * 0.3f, floorH * 0.5f, GlassLight);
            }
            if (dormers)
            {
                // The dormer is 0.16 deep around front + 0.18, so its face, and the pane on it, is
                // at front + 0.1.
                b.Block(V(x, G + h + 0.02f, front + 0.18f), V(0.22f, 0.2f, 0.16f), wall);
                b.Panel(V(x, G + h + 0.12f, front + 0.1f), -Vector3.UnitZ, 0.13f, 0.12f, GlassLight);
                b.Roof(V(x, G + h + 0.22f, front + 0.18f), 0.27f, 0.22f, 0.1f, roof, wall, ridgeAlongZ: true);
            }
            // Chimneys stand on the walls between houses, so house 0 adds none and a row of three
            // gets two. They rise 0.15 more than the roof height to clear the ridge.
            if (chimneys && u > 0)
                b.Chimney(V(-total / 2 + unitWidth * u, G + h, z + 0.12f), roofH + 0.15f, WallBrick);
        }
        // end walls get one window each floor
        b.Windows(V(0, G, z), V(total, h, depth), floors, 0, 1, Sides.Left | Sides.Right, Glass, windowW: 0.12f, windowH: 0.18f);
        // One roof covers the whole row. Its wall colour uses the same index as house 0, so the
        // gable matches the house at that end.
        b.Roof(V(0, G + h, z), total + 0.08f, depth + 0.12f, roofH, roof, s_terraceWalls[floors % s_terraceWalls.Length]);
        // back garden fences between the houses
        for (int u = 1; u < units; u++)
            b.Hedge(V(-total / 2 + unitWidth * u, G, z + depth / 2), V(-total / 2 + unitWidth * u, G, 0.87f), 0.1f, 0.03f, Trim);
    }

    /// <summary>
    /// The four levels pass units, unit width, depth, floors and floor height, then the roof and
    /// the flags for dormers, chimneys and bays. Wall height is floors times floor height, so it
    /// grows from 0.55 through 0.68 and 1.04 to 1.5.
    /// </summary>
    public static void Terrace1(MeshBuilder b) => Terrace(b, 2, 0.78f, 0.8f, 1, 0.55f, RoofBrown, 0.35f, false, false, false);
    public static void Terrace2(MeshBuilder b) => Terrace(b, 3, 0.55f, 0.85f, 1, 0.68f, RoofBrown, 0.45f, false, true, false);
    public static void Terrace3(MeshBuilder b) => Terrace(b, 3, 0.56f, 0.9f, 2, 0.52f, RoofBlue, 0.45f, true, true, false);
    public static void Terrace4(MeshBuilder b) => Terrace(b, 3, 0.57f, 0.95f, 3, 0.5f, RoofSlate, 0.36f, false, true, true);

    // ---------------------------------------------------------------- villa (4x4)

    private static void VillaGround(MeshBuilder b)
    {
        // Garden common to the villas: lawn, a hedge all round and a drive. Houses must stay
        // inside the hedge lines at 1.8.
        b.Slab(3.7f, Lawn, G);
        // The front hedge is in two pieces with a gap of 0.9 between them, enough for the 0.7 wide
        // drive.
        b.Hedge(V(-1.8f, G, -1.8f), V(-0.45f, G, -1.8f), 0.16f, 0.1f, GrassDark);
        b.Hedge(V(0.45f, G, -1.8f), V(1.8f, G, -1.8f), 0.16f, 0.1f, GrassDark);
        // The side hedges begin at -1.75, slightly in from the front hedge's line at -1.8, so the
        // rows do not run fully through each other at the corner.
        b.Hedge(V(-1.8f, G, -1.75f), V(-1.8f, G, 1.8f), 0.16f, 0.1f, GrassDark);
        b.Hedge(V(1.8f, G, -1.75f), V(1.8f, G, 1.8f), 0.16f, 0.1f, GrassDark);
        b.Hedge(V(-1.75f, G, 1.8f), V(1.75f, G, 1.8f), 0.16f, 0.1f, GrassDark);
        b.Decal(0, G + 0.001f, -1.3f, 0.7f, 1.0f, Gravel); // drive
    }

    public static void Villa1(MeshBuilder b)
    {
        VillaGround(b);
        var body = V(0, G, 0.1f);
        var size = V(2.2f, 0.7f, 1.5f);
        b.Block(body, size, WallCream);
        b.Block(body, V(2.21f, 0.05f, 1.51f), StoneDark);
        // Column 2 of 6 is centred at -1.1 + 2.2 * 2.5 / 6, about -0.18, which is the x of the
        // door and its step.
        b.Windows(body, size, 1, 6, 4, Sides.All, Glass, windowW: 0.2f, windowH: 0.28f, skipFrontMiddle: 2);
        b.Door(-0.18f, G, body.Z - size.Z / 2, Door, 0.22f, 0.4f);
        b.Block(V(-0.18f, G, body.Z - size.Z / 2 - 0.1f), V(0.5f, 0.04f, 0.2f), StoneDark);
        b.HipRoof(V(0, G + size.Y, body.Z), 2.4f, 1.7f, 0.6f, RoofTerracotta);
        b.Chimney(V(0.6f, G + size.Y + 0.2f, 0.4f), 0.5f, WallCream);
        b.RoundTree(V(-1.35f, G, -1.2f), 1.1f, Leaves);
        b.RoundTree(V(1.35f, G, 1.3f), 1.0f, LeavesLight);
        b.BushLumps(V(1.3f, G, -1.3f), 1.1f, Leaves);
    }

    public static void Villa2(MeshBuilder b)
    {
        VillaGround(b);
        var body = V(-0.25f, G, 0.3f);
        var size = V(2.2f, 1.2f, 1.4f);
        b.Block(body, size, WallWhite);
        b.Windows(body, size, 2, 5, 3, Sides.All, Glass, windowW: 0.2f, windowH: 0.26f, skipFrontMiddle: 2);
        float front = body.Z - size.Z / 2;
        b.Door(-0.25f, G, front, DoorBlue, 0.22f, 0.4f);
        b.HipRoof(V(body.X, G + size.Y, body.Z), 2.4f, 1.6f, 0.66f, RoofTerracotta);
        b.Chimney(V(-0.9f, G + size.Y + 0.25f, 0.55f), 0.6f, WallWhite);
        // balcony over the door
        b.Block(V(-0.25f, G + 0.6f, front - 0.16f), V(0.8f, 0.04f, 0.32f), Trim);
        // The railing's outer side is flush with the balcony floor's edge, 0.32 from the wall.
        b.Block(V(-0.25f, G + 0.64f, front - 0.31f), V(0.8f, 0.12f, 0.02f), Trim);
        // The two posts are 0.6 high, so they end at the underside of the balcony floor.
        b.Block(V(-0.6f, G, front - 0.28f), V(0.05f, 0.6f, 0.05f), Trim);
        b.Block(V(0.1f, G, front - 0.28f), V(0.05f, 0.6f, 0.05f), Trim);
        // single-floor wing toward the front right
        var wing = V(1.15f, G, -0.35f);
        // The wing runs from x 0.65 to 1.65 and pushes 0.2 into the house, which ends at 0.85.
        // Windows are asked for only at the front and right, as the other two sides partly lie
        // against or within the house.
        var wingSize = V(1.0f, 0.62f, 1.1f);
        b.Block(wing, wingSize, WallWhite);
        b.Windows(wing, wingSize, 1, 2, 2, Sides.Front | Sides.Right, GlassLight, windowW: 0.22f, windowH: 0.28f);
        b.HipRoof(V(wing.X, G + wingSize.Y, wing.Z), 1.16f, 1.24f, 0.38f, RoofTerracotta);
        b.RoundTree(V(-1.4f, G, -1.25f), 1.15f, Leaves);
        b.PineTree(V(1.4f, G, 1.35f), 1.0f, Pine);
        b.BushLumps(V(-1.35f, G, 1.35f), 1.0f, LeavesLight);
    }

    public static void Villa3(MeshBuilder b)
    {
        VillaGround(b);
        var body = V(0.1f, G, 0.25f);
        var size = V(2.3f, 1.25f, 1.3f);
        b.Block(body, size, WallPeach);
        b.Windows(body, size, 2, 6, 3, Sides.All, Glass, windowW: 0.2f, windowH: 0.28f, skipFrontMiddle: 3);
        float front = body.Z - size.Z / 2;
        b.Door(0.29f, G, front, Door, 0.24f, 0.42f);
        b.HipRoof(V(body.X, G + size.Y, body.Z), 2.5f, 1.5f, 0.62f, RoofRed);
        b.Chimney(V(0.95f, G + size.Y + 0.2f, 0.5f), 0.62f, WallPeach);
        // a round-cornered tower on the front left
        var tower = V(-1.1f, G, -0.45f);
        // The tower is a square block that overlaps the front left corner of the house and rises
        // to 1.9, above the 1.25 high walls; the trim and the pointed roof are stacked on that
        // height.
        var towerSize = V(0.72f, 1.9f, 0.72f);
        b.Block(tower, towerSize, WallPeach);
        b.Windows(tower, towerSize, 3, 1, 1, Sides.All, GlassLight, windowW: 0.2f, windowH: 0.3f);
        b.Block(V(tower.X, G + towerSize.Y, tower.Z), V(0.8f, 0.05f, 0.8f), Trim);
        b.Pyramid(V(tower.X, G + towerSize.Y + 0.05f, tower.Z), V(0.84f, 0.6f, 0.84f), RoofRed);
        // pool with a stone rim in the back garden, loungers
        b.Block(V(1.05f, G, 1.35f), V(1.2f, 0.05f, 0.6f), Marble);
        // Smaller than the marble block by 0.16 and 0.14, so a rim of 0.08 or 0.07 stays visible,
        // and 0.002 above its top.
        b.Decal(1.05f, G + 0.052f, 1.35f, 1.04f, 0.46f, Water);
        b.Block(V(-0.2f, G, 1.4f), V(0.35f, 0.05f, 0.14f), Trim);
        b.Block(V(-0.65f, G, 1.4f), V(0.35f, 0.05f, 0.14f), Trim);
        // a terrace with a pergola on the right
        b.Block(V(1.35f, G, -0.6f), V(0.7f, 0.03f, 0.9f), StoneDark);
        // Four posts 0.6 high carry the beams laid at that height; the first and last of the five
        // beams, at z -1.0 and -0.2, lie right over them.
        foreach (var (px, pz) in new[] { (1.05f, -0.2f), (1.65f, -0.2f), (1.05f, -1.0f), (1.65f, -1.0f) })
            b.Block(V(px, G, pz), V(0.05f, 0.6f, 0.05f), Trim);
        for (int i = 0; i < 5; i++)
            b.Block(V(1.35f, G + 0.6f, -1.0f + i * 0.2f), V(0.7f, 0.04f, 0.04f), Wood);
        b.RoundTree(V(-1.4f, G, 1.3f), 1.1f, Leaves);
        b.PineTree(V(-1.45f, G, -1.4f), 0.95f, Pine);
        b.BushLumps(V(0.5f, G, -1.4f), 1.0f, LeavesLight);
    }

    // ---------------------------------------------------------------- apartment (4x4)

    private const float FloorH = 0.42f;

    /// <summary>
    /// Shared shell of the apartment models. The height in size must equal floors * FloorH: bands
    /// and balconies are placed by FloorH, but the roof by the height, and they would drift apart
    /// otherwise.
    /// </summary>
    private static void ApartmentBlock(MeshBuilder b, Vector3 bottom, Vector3 size, int floors, Color wall, Color band, bool balconies)
    {
        b.Block(bottom, size, wall);
        // a darker ground floor and bands between the floors
        b.Block(bottom, new Vector3(size.X + 0.01f, FloorH * 0.95f, size.Z + 0.01f), band);
        // A band is centred on every second floor line and stops below the roof: three floors get
        // one at 0.84, seven floors get three. It is 0.02 larger than the walls so that it stands
        // out.
        for (int f = 2; f < floors; f += 2)
            b.Block(bottom + new Vector3(0, f * FloorH - 0.02f, 0), new Vector3(size.X + 0.02f, 0.04f, size.Z + 0.02f), Trim);
        // About one window per 0.5 of wall, rounded to the nearest whole and at least 2: a width
        // of 2.9 gives 6 columns, 1.1 gives 2.
        int perX = Math.Max(2, (int)MathF.Round(size.X / 0.5f));
        int perZ = Math.Max(2, (int)MathF.Round(size.Z / 0.5f));
        b.Windows(bottom, size, floors, perX, perZ, Sides.All, Glass, windowW: 0.18f, windowH: 0.22f, skipFrontMiddle: perX / 2);
        if (balconies)
            for (int f = 1; f < floors; f++)
                for (int i = 0; i < perX; i += 2)
                {
                    // Centre of window column i, so a balcony sits under its window. The loops
                    // skip the ground floor and every other column: 7 floors with 6 columns give 6
                    // * 3 = 18 balconies.
                    float x = bottom.X - size.X / 2 + size.X * (i + 0.5f) / perX;
                    b.Block(new Vector3(x, bottom.Y + f * FloorH + 0.02f, bottom.Z - size.Z / 2 - 0.07f), new Vector3(0.3f, 0.1f, 0.14f), Trim);
                }
        b.FlatRoof(bottom + new Vector3(0, size.Y, 0), size.X + 0.04f, size.Z + 0.04f, band, Concrete);
    }

    /// <summary>
    /// Door, canopy and doorstep around one x. frontZ must be the wall's front face, from which the
    /// canopy reaches 0.3 out and the step 0.5.
    /// </summary>
    private static void ApartmentEntrance(MeshBuilder b, float x, float frontZ)
    {
        b.Door(x, G, frontZ, GlassLight, 0.3f, 0.32f);
        b.Block(new Vector3(x, G + 0.36f, frontZ - 0.15f), new Vector3(0.5f, 0.04f, 0.3f), Trim);
        b.Block(new Vector3(x, G, frontZ - 0.25f), new Vector3(0.6f, 0.03f, 0.5f), StoneDark);
    }

    public static void Apartment1(MeshBuilder b)
    {
        b.Slab(3.7f, Paving, G);
        b.Decal(0, G + 0.001f, 1.45f, 3.5f, 0.6f, Lawn);
        var bottom = V(0, G, 0.1f);
        // Three floors of 0.42 make 1.26; the same 3 has to go into the call below.
        var size = V(2.6f, 3 * FloorH, 2.0f);
        ApartmentBlock(b, bottom, size, 3, WallSage, WallBrick, false);
        ApartmentEntrance(b, 0.1f, bottom.Z - size.Z / 2);
        b.RoundTree(V(-1.45f, G, -1.35f), 1.0f, Leaves);
        b.RoundTree(V(1.45f, G, -1.35f), 1.0f, Leaves);
        b.Bench(V(-0.9f, G, -1.5f));
    }

    public static void Apartment2(MeshBuilder b)
    {
        b.Slab(3.7f, Paving, G);
        b.Decal(0, G + 0.001f, 1.45f, 3.5f, 0.6f, Lawn);
        var bottom = V(0, G, 0.1f);
        var size = V(2.7f, 5 * FloorH, 2.0f);
        ApartmentBlock(b, bottom, size, 5, WallCream, WallBrick, false);
        ApartmentEntrance(b, 0.2f, bottom.Z - size.Z / 2);
        // Raised 0.04 above the wall top so the pieces stand on the flat roof rather than on the
        // bare walls.
        float roofY = G + size.Y + 0.04f;
        b.Block(V(-0.7f, roofY, 0.4f), V(0.4f, 0.22f, 0.3f), SteelLight);
        b.Block(V(0.6f, roofY, -0.2f), V(0.5f, 0.3f, 0.5f), WallBrick); // stair house
        b.RoundTree(V(-1.45f, G, -1.35f), 1.05f, Leaves);
        b.RoundTree(V(1.45f, G, -1.35f), 1.05f, LeavesLight);
    }

    public static void Apartment3(MeshBuilder b)
    {
        b.Slab(3.7f, Paving, G);
        b.Decal(0, G + 0.001f, 1.5f, 3.5f, 0.5f, Lawn);
        var bottom = V(0, G, 0.15f);
        var size = V(2.9f, 7 * FloorH, 2.0f);
        ApartmentBlock(b, bottom, size, 7, WallBlue, RoofSlate, true);
        ApartmentEntrance(b, 0.2f, bottom.Z - size.Z / 2);
        float roofY = G + size.Y + 0.04f;
        b.Block(V(0.8f, roofY, 0.1f), V(0.5f, 0.32f, 0.5f), RoofSlate);
        // a water tank on legs on the roof
        foreach (var (lx, lz) in new[] { (-0.9f, 0.3f), (-0.5f, 0.3f), (-0.9f, 0.7f), (-0.5f, 0.7f) })
            b.Block(V(lx, roofY, lz), V(0.04f, 0.25f, 0.04f), SteelDark);
        // The tank starts at 0.25, the top of its legs, and its lid at 0.55, the top of the tank.
        b.Cylinder(V(-0.7f, roofY + 0.25f, 0.5f), 0.24f, 0.3f, Wood, 10);
        b.Cone(V(-0.7f, roofY + 0.55f, 0.5f), 0.26f, 0.12f, SteelDark, 10);
        b.RoundTree(V(-1.55f, G, -1.45f), 0.9f, Leaves);
        b.RoundTree(V(1.55f, G, -1.45f), 0.9f, Leaves);
    }

    public static void Apartment4(MeshBuilder b)
    {
        b.Slab(3.7f, Paving, G);
        b.Decal(1.0f, G + 0.001f, 1.2f, 1.5f, 1.1f, Lawn);
        // a nine-floor tower and a four-floor wing beside it
        var tower = V(-0.45f, G, 0.05f);
        // The tower ends at x 0.65 and the wing starts at 0.7, so the two blocks stand beside each
        // other with a narrow gap and can both have windows on all sides.
        var towerSize = V(2.2f, 9 * FloorH, 2.0f);
        ApartmentBlock(b, tower, towerSize, 9, WallCream, RoofSlate, true);
        ApartmentEntrance(b, -0.25f, tower.Z - towerSize.Z / 2);
        var wing = V(1.25f, G, -0.45f);
        var wingSize = V(1.1f, 4 * FloorH, 1.3f);
        ApartmentBlock(b, wing, wingSize, 4, WallPeach, WallBrick, false);
        float roofY = G + towerSize.Y + 0.04f;
        b.Block(V(-0.45f, roofY, 0.3f), V(0.8f, 0.35f, 0.6f), RoofSlate);
        // The antenna stands on the 0.35 high stair house and is 0.6 long, so it ends at 0.95, and
        // the red ball at 0.96 sits on its tip.
        b.Cylinder(V(-0.45f, roofY + 0.35f, 0.3f), 0.02f, 0.6f, SteelDark, 6); // antenna
        b.Sphere(V(-0.45f, roofY + 0.96f, 0.3f), 0.04f, SignRed, 3, 6);
        // a roof garden on the wing
        float wingRoof = G + wingSize.Y + 0.04f;
        // The planted slab is 0.2 smaller than the wing on both axes, which leaves a walkway of
        // 0.1 along the edge; the bushes are raised by its thickness of 0.04.
        b.Block(V(1.25f, wingRoof, -0.45f), V(0.9f, 0.04f, 1.1f), GrassDark, Lawn);
        b.BushLumps(V(1.05f, wingRoof + 0.04f, -0.7f), 0.8f, Leaves);
        b.BushLumps(V(1.45f, wingRoof + 0.04f, -0.2f), 0.7f, LeavesLight);
        b.RoundTree(V(1.3f, G, 1.2f), 1.0f, Leaves);
        b.Bench(V(0.7f, G, 1.2f), 90);
    }
}
