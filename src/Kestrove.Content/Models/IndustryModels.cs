/*
 * Builds the meshes of shops and works with their yards, one public method per model, by adding
 * primitive parts to the MeshBuilder it is given. Each method lays a 3.7-unit slab centred on the
 * origin, then places the hall, its doors and windows, and the goods by fixed coordinates, with
 * the front toward -z. The private helpers add the parts that recur here, and ModelKit's extension
 * methods supply the rest. No state is kept between calls, so a recipe can be run again on another
 * builder, as ModelKit does for the far version of a model.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using static Kestrove.Content.Models.Palette;

namespace Kestrove.Content.Models;

/// <summary>Stores and factories: industrial greys, coloured signs, and the yard full of what they make or keep.</summary>
internal static class IndustryModels
{
    /// <summary>
    /// Height of the slab's top. It is passed to Slab as the thickness and used as the ground level
    /// for what stands on it, so both must change together or parts float or sink.
    /// </summary>
    private const float G = 0.06f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A big door on a hall's front: a frame and horizontal slats.</summary>
    private static void RollerDoor(MeshBuilder b, float x, float frontZ, float width, float height, Color slats)
    {
        // The frame shows 0.03 at each side and 0.02 above the door. frontZ must be the wall's own
        // -z face, because Panel adds only a 0.006 lift.
        b.Panel(V(x, G + height / 2, frontZ), -Vector3.UnitZ, width + 0.06f, height + 0.04f, DarkGrey);
        // Each layer sits 0.002 nearer the viewer than the one behind it; at equal depth the
        // frame, door and slat lines would flicker through each other.
        b.Panel(V(x, G + height / 2, frontZ - 0.002f), -Vector3.UnitZ, width, height, slats);
        // Starting at 1 and stopping before 5 leaves out the door's edges: a door 0.75 high gets
        // lines at 0.15, 0.30, 0.45 and 0.60.
        for (int i = 1; i < 5; i++)
            b.Panel(V(x, G + height * i / 5f, frontZ - 0.004f), -Vector3.UnitZ, width, 0.015f, slats.Scaled(0.8f));
    }

    /// <summary>A box of nails: an open crate with silver nail heads showing.</summary>
    private static void NailCrate(MeshBuilder b, Vector3 bottom)
    {
        b.Block(bottom, V(0.24f, 0.14f, 0.18f), NailBox, NailBox.Scaled(0.8f));
        b.Panel(bottom + V(0, 0.07f, -0.09f), -Vector3.UnitZ, 0.14f, 0.06f, SignOrange);
        // Decal adds no lift of its own, unlike Panel, so 0.142 puts the six nail heads 0.002
        // above the crate's 0.14 top.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                b.Decal(bottom.X - 0.07f + i * 0.07f, bottom.Y + 0.142f, bottom.Z - 0.04f + j * 0.08f, 0.035f, 0.035f, Nail);
    }

    // ---------------------------------------------------------------- stores

    public static void StoreLumber(MeshBuilder b)
    {
        b.Slab(3.7f, Gravel, G);
        // office hut, front left, with the green sign
        var hut = V(-1.15f, G, -0.95f);
        var hutSize = V(1.0f, 0.6f, 0.8f);
        b.Block(hut, hutSize, Wood);
        // Index 1 leaves out the second front window. Its centre would be hut.X - 0.5 + 1.0 * 1.5
        // / 2 = hut.X + 0.25, which is just where the door goes.
        b.Windows(hut, hutSize, 1, 2, 1, Sides.Front | Sides.Left, Glass, skipFrontMiddle: 1);
        b.Door(hut.X + 0.25f, G, hut.Z - hutSize.Z / 2, Door);
        b.Roof(V(hut.X, G + hutSize.Y, hut.Z), 1.1f, 0.9f, 0.3f, SignGreen, Wood);
        b.Sign(V(-1.15f, G, -1.6f), 0.9f, 0.26f, 0.5f, SignGreen, Plank);
        // open timber shed at the back: posts and a sloping roof over log piles
        foreach (float px in new[] { -1.55f, -0.5f, 0.55f, 1.6f })
        {
            b.Block(V(px, G, 0.3f), V(0.08f, 1.1f, 0.08f), Bark);
            b.Block(V(px, G, 1.6f), V(0.08f, 1.35f, 0.08f), Bark);
        }
        // The tilt matches the posts: over the 1.3 between the post rows, 11 degrees rises about
        // 0.25, the difference between 1.1 and 1.35. Change the post heights, the angle and the
        // centre height together. The Pop must follow, or the log piles would be tilted too.
        b.Push(V(0, G + 1.25f, 0.95f), new Vector3(-11, 0, 0));
        b.Box(Vector3.Zero, V(3.4f, 0.05f, 1.55f), Corrugated);
        b.Pop();
        b.LogPile(V(-1.0f, G, 0.95f), 3, 0.1f, 1.0f, Bark);
        b.LogPile(V(0.1f, G, 0.95f), 3, 0.11f, 1.0f, Wood);
        b.LogPile(V(1.15f, G, 0.95f), 3, 0.1f, 0.9f, Bark);
        // timber stacks in the yard
        b.PlankStack(V(0.55f, G, -1.0f), V(1.1f, 0.36f, 0.36f), 4, Plank);
        b.LogPile(V(0.55f, G, -0.45f), 2, 0.09f, 1.2f, Wood);
        b.PlankStack(V(1.35f, G, -1.35f), V(0.7f, 0.24f, 0.3f), 3, Plank);
        // a fence along the sides
        b.Hedge(V(-1.82f, G, -1.8f), V(-1.82f, G, 1.8f), 0.2f, 0.03f, Bark);
        // At 1.82 with half its thickness of 0.015, the fence ends at 1.835, just inside the
        // slab's edge at 1.85.
        b.Hedge(V(1.82f, G, -1.8f), V(1.82f, G, 1.8f), 0.2f, 0.03f, Bark);
    }

    public static void StoreSteel(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        // depot hall at the back
        var hall = V(-0.3f, G, 0.6f);
        var hallSize = V(2.6f, 1.2f, 1.9f);
        b.Block(hall, hallSize, Hall);
        b.Roof(V(hall.X, G + hallSize.Y, hall.Z), 2.7f, 2.0f, 0.3f, SteelDark, Hall);
        float front = hall.Z - hallSize.Z / 2;
        RollerDoor(b, hall.X - 0.45f, front, 0.9f, 0.75f, SteelLight);
        b.Door(hall.X + 0.55f, G, front, SignBlue);
        // The front is left out because the doors and sign fill it. Starting at 0.7 leaves 0.5 of
        // wall, and the window centres fall at 0.7 + 0.5 * 0.55 = 0.975 above the slab, a high
        // strip.
        b.Windows(hall, hallSize, 1, 5, 4, Sides.Left | Sides.Right | Sides.Back, GlassLight, firstFloor: 0.7f, windowW: 0.25f, windowH: 0.14f);
        b.Panel(V(hall.X + 0.55f, G + 0.95f, front), -Vector3.UnitZ, 1.0f, 0.28f, SignBlue);
        b.Panel(V(hall.X + 0.55f, G + 0.95f, front - 0.003f), -Vector3.UnitZ, 0.7f, 0.08f, SteelLight);
        // stacks of I-beams in the yard
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 3 - layer; i++)
                b.Beam(V(-0.8f, G + layer * 0.12f, -1.05f - 0.14f * i + 0.07f * layer), 1.4f, layer % 2 == 0 ? Steel : SteelLight);
        // The layer step of 0.12 is the height of a Beam, so the layers touch; the 0.15 spacing
        // leaves 0.03 between beams 0.12 wide.
        for (int layer = 0; layer < 2; layer++)
            for (int i = 0; i < 3; i++)
                b.Beam(V(0.85f, G + layer * 0.12f, -1.4f + 0.15f * i), 1.1f, Steel);
        // a gantry crane over the yard, hazard yellow
        foreach (float px in new[] { -1.7f, 1.7f })
        {
            b.Block(V(px, G, -1.65f), V(0.08f, 1.55f, 0.08f), Hazard);
            b.Block(V(px, G, -0.45f), V(0.08f, 1.55f, 0.08f), Hazard);
            b.Block(V(px, G + 1.55f, -1.05f), V(0.1f, 0.08f, 1.3f), Hazard);
        }
        b.Block(V(0, G + 1.55f, -1.05f), V(3.5f, 0.12f, 0.12f), Hazard, SteelDark);
        // The trolley, cable and hook hang from the girder's underside at 1.55: the trolley fills
        // 1.4 to 1.55, the cable 0.8 to 1.4, and the hook's top at 0.81 overlaps the cable's end.
        b.Block(V(0.2f, G + 1.4f, -1.05f), V(0.2f, 0.15f, 0.2f), DarkGrey);
        b.Cylinder(V(0.2f, G + 0.8f, -1.05f), 0.01f, 0.6f, DarkGrey, 4);
        b.Block(V(0.2f, G + 0.75f, -1.05f), V(0.1f, 0.06f, 0.06f), SignOrange);
    }

    // ---------------------------------------------------------------- factories

    public static void FactoryNail(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        var hall = V(-0.25f, G, 0.35f);
        var hallSize = V(2.8f, 1.0f, 2.1f);
        b.Block(hall, hallSize, HallLight);
        // This band stands 0.005 outside the walls. The doors are still placed from the wall, and
        // Panel's 0.006 lift brings them only 0.001 in front of it, so a thicker band would hide
        // their lower parts.
        b.Block(hall, V(2.81f, 0.3f, 2.11f), SteelDark);
        float front = hall.Z - hallSize.Z / 2;
        // saw-tooth roof: three teeth, glass on the steep side
        float toothW = hallSize.Z / 3;
        for (int t = 0; t < 3; t++)
        {
            // With a depth of 2.1 each tooth is 0.7 long, so they run from -0.7 to 0, 0 to 0.7 and
            // 0.7 to 1.4, each starting where the last ends.
            float z0 = hall.Z - hallSize.Z / 2 + toothW * t, z1 = z0 + toothW;
            float y0 = G + hallSize.Y, y1 = y0 + 0.4f;
            float x0 = hall.X - hallSize.X / 2, x1 = hall.X + hallSize.X / 2;
            // The normals only choose which side faces out, by the sign of a dot product, so they
            // need be neither unit length nor exact.
            b.FaceFacing(V(x0, y0, z0), V(x1, y0, z0), V(x1, y1, z1), V(x0, y1, z1), V(0, 1, -1), Corrugated);
            b.FaceFacing(V(x0, y0, z1), V(x1, y0, z1), V(x1, y1, z1), V(x0, y1, z1), V(0, 0, 1), GlassLight);
            b.Facing(V(x0, y0, z0), V(x0, y0, z1), V(x0, y1, z1), V(-1, 0, 0), HallLight);
            b.Facing(V(x1, y0, z0), V(x1, y0, z1), V(x1, y1, z1), V(1, 0, 0), HallLight);
        }
        RollerDoor(b, hall.X - 0.6f, front, 0.8f, 0.7f, SignOrange);
        b.Door(hall.X + 0.5f, G, front, DarkGrey);
        b.Windows(hall, hallSize, 1, 6, 4, Sides.Left | Sides.Right | Sides.Back, Glass, firstFloor: 0.35f, windowW: 0.22f, windowH: 0.3f);
        b.Panel(V(hall.X + 0.5f, G + 0.75f, front), -Vector3.UnitZ, 1.0f, 0.26f, SignOrange);
        // the nail mark on the sign: a head and a shank
        b.Panel(V(hall.X + 0.5f, G + 0.82f, front - 0.003f), -Vector3.UnitZ, 0.22f, 0.04f, Nail);
        // The shank reaches from 0.64 to 0.80 and the head starts at 0.80, so the two meet without
        // overlapping and can share one depth.
        b.Panel(V(hall.X + 0.5f, G + 0.72f, front - 0.003f), -Vector3.UnitZ, 0.04f, 0.16f, Nail);
        // smokestack at the back right
        b.Smokestack(V(1.45f, G, 1.35f), 0.22f, 2.6f, WallBrick, Trim);
        // boxes of nails on pallets in the yard
        for (int p = 0; p < 3; p++)
        {
            var pallet = V(-1.2f + p * 0.75f, G, -1.35f);
            // Crates stand on the pallet's 0.05 top in a two by two grid. The middle pallet goes
            // without the one where i and j are both 1, so it holds three.
            b.Block(pallet, V(0.6f, 0.05f, 0.45f), Wood);
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 2; j++)
                    if (p != 1 || i + j < 2)
                        NailCrate(b, pallet + V(-0.14f + i * 0.28f, 0.05f, -0.1f + j * 0.2f));
            // A fifth crate on the first pallet: 0.19 is the pallet's 0.05 plus a crate's height
            // of 0.14.
            if (p == 0) NailCrate(b, pallet + V(-0.14f, 0.19f, -0.1f));
        }
    }

    public static void FactoryPlank(MeshBuilder b)
    {
        b.Slab(3.7f, Gravel, G);
        // sawmill hall in timber
        var hall = V(-0.2f, G, 0.45f);
        var hallSize = V(2.4f, 1.0f, 1.6f);
        b.Block(hall, hallSize, Wood);
        for (int i = 0; i < 9; i++)
            b.Panel(V(hall.X - hallSize.X / 2 + 0.15f + i * 0.27f, G + 0.5f, hall.Z - hallSize.Z / 2), -Vector3.UnitZ, 0.03f, 1.0f, Bark);
        b.Roof(V(hall.X, G + hallSize.Y, hall.Z), 2.55f, 1.8f, 0.55f, RoofBrown, Wood);
        float front = hall.Z - hallSize.Z / 2;
        RollerDoor(b, hall.X - 0.5f, front, 0.8f, 0.72f, Plank);
        b.Door(hall.X + 0.6f, G, front, Door);
        // The right wall gets no windows because the saw blade covers it.
        b.Windows(hall, hallSize, 1, 4, 3, Sides.Left | Sides.Back, Glass, firstFloor: 0.3f, windowW: 0.22f, windowH: 0.24f);
        // the big saw blade on the right wall
        float sx = hall.X + hallSize.X / 2 + 0.05f;
        // Turning 90 degrees about z lays the cylinders' axis along x. They grow from their base,
        // so starting at minus half the height centres both on sx; the hub, 0.1 long, then just
        // reaches the wall 0.05 away.
        b.Push(V(sx, G + 0.55f, hall.Z - 0.1f), new Vector3(0, 0, 90));
        b.Cylinder(V(0, -0.03f, 0), 0.42f, 0.06f, SteelLight, 16);
        b.Cylinder(V(0, -0.05f, 0), 0.08f, 0.1f, DarkGrey, 8);
        b.Pop();
        b.Block(V(sx + 0.1f, G, hall.Z - 0.1f), V(0.12f, 0.16f, 0.5f), SteelDark);
        // a log conveyor from the log pile into the hall
        b.Block(V(1.45f, G, 0.45f), V(0.4f, 0.2f, 1.4f), SteelDark, Hazard);
        b.LogPile(V(1.45f, G, 1.45f), 3, 0.09f, 0.65f, Bark);
        // plank stacks in front, each on a pallet
        b.PlankStack(V(-1.2f, G, -1.1f), V(1.0f, 0.42f, 0.45f), 5, Plank);
        // The height is that of the whole stack and is shared among the layers: 0.3 over 4 gives
        // 0.075 each, of which 85% is board and the rest a dark gap.
        b.PlankStack(V(0.05f, G, -1.2f), V(1.0f, 0.3f, 0.45f), 4, Sapwood);
        b.PlankStack(V(1.2f, G, -1.3f), V(0.8f, 0.2f, 0.4f), 3, Plank);
        // The sign stands behind the last stack, and its 0.45 posts lift the board clear of the
        // 0.2 high planks.
        b.Sign(V(1.2f, G, -0.85f), 0.8f, 0.25f, 0.45f, Wood, Plank);
    }

    public static void FactoryWorkshop(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        var shop = V(-0.35f, G, 0.4f);
        var shopSize = V(2.5f, 1.1f, 1.8f);
        b.Block(shop, shopSize, HallLight);
        b.Block(shop, V(2.51f, 0.12f, 1.81f), Hazard);
        b.Roof(V(shop.X, G + shopSize.Y, shop.Z), 2.6f, 1.95f, 0.32f, RoofSlate, HallLight);
        float front = shop.Z - shopSize.Z / 2;
        RollerDoor(b, shop.X - 0.65f, front, 0.75f, 0.72f, SignBlue);
        // The door centres are 0.9 apart and each frame is 0.81 wide, which leaves 0.09 of wall
        // between them.
        RollerDoor(b, shop.X + 0.25f, front, 0.75f, 0.72f, SignBlue);
        b.Door(shop.X + 0.95f, G, front, DarkGrey);
        b.Windows(shop, shopSize, 1, 5, 3, Sides.Left | Sides.Right | Sides.Back, Glass, firstFloor: 0.35f, windowW: 0.22f, windowH: 0.26f);
        b.Panel(V(shop.X - 0.2f, G + 0.93f, front), -Vector3.UnitZ, 1.6f, 0.2f, SignOrange);
        // The chimney starts at the eaves, inside the roof. At 0.4 behind the ridge the roof is
        // about 0.19 high, so roughly 0.26 of the 0.45 shows.
        b.Chimney(V(shop.X + 0.8f, G + shopSize.Y, shop.Z + 0.4f), 0.45f, SteelDark);
        // an annex at the right with a workbench under a canopy
        b.Block(V(1.45f, G, 0.7f), V(0.7f, 0.7f, 1.0f), WallBrick);
        // Position and size must repeat those of the annex block, since Windows works out the wall
        // planes from them.
        b.Windows(V(1.45f, G, 0.7f), V(0.7f, 0.7f, 1.0f), 1, 1, 2, Sides.Front | Sides.Right, Glass);
        b.Block(V(1.45f, G + 0.7f, 0.7f), V(0.76f, 0.05f, 1.06f), SteelDark);
        // the yard holds both: boxes of nails and stacks of planks
        b.PlankStack(V(-1.15f, G, -1.25f), V(0.9f, 0.3f, 0.4f), 4, Plank);
        b.PlankStack(V(-0.15f, G, -1.35f), V(0.8f, 0.2f, 0.35f), 3, Sapwood);
        for (int i = 0; i < 3; i++) NailCrate(b, V(0.75f + i * 0.3f, G, -1.35f));
        // It rests on the first two crates, at x 0.75 and 1.05, midway between them and one crate
        // height up.
        NailCrate(b, V(0.9f, G + 0.14f, -1.35f));
        b.Crate(V(1.5f, G, -0.85f), 0.28f, Wood);
        b.Crate(V(1.5f, G + 0.28f, -0.85f), 0.22f, Plank);
    }
}
