/*
 * Assembles water and power structures from primitive shapes, with low z as the front, where the
 * doors are. Most entry points append one building to the MeshBuilder they are given; the two wind
 * turbines instead return a SceneObject, because their rotor has to move separately from the
 * tower. Small helpers add repeated parts such as tanks, basins and transformers at a position the
 * caller has already raised to the slab's top. Nothing is kept between calls except what the
 * builder holds, so each Push must be matched by a Pop before later shapes are added.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using static Kestrove.Content.Models.Palette;

namespace Kestrove.Content.Models;

/// <summary>Water works in blue tanks and pipes; power works in yellow and white, with turbines, chimneys and panels.</summary>
internal static class UtilityModels
{
    /// <summary>
    /// Thickness given to each Slab call and also the base height of whatever stands on it. Heights
    /// are written as G plus an offset, so a change here moves the buildings along with their
    /// slabs.
    /// </summary>
    private const float G = 0.06f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------------------------------------------------------- water

    public static void WaterTower1(MeshBuilder b)
    {
        b.Slab(1.8f, Concrete, G);
        const float legTop = 1.35f;
        foreach (var (x, z) in new[] { (-0.36f, -0.36f), (0.36f, -0.36f), (-0.36f, 0.36f), (0.36f, 0.36f) })
            b.Block(V(x, G, z), V(0.07f, legTop, 0.07f), SteelDark);
        // cross bracing rings
        foreach (float y in new[] { 0.45f, 0.95f })
        {
            // The bars are 0.72 long, the distance between leg centres at -0.36 and 0.36, so their
            // ends are buried in the legs. Moving the legs means changing both numbers.
            b.Block(V(0, G + y, -0.36f), V(0.72f, 0.04f, 0.04f), SteelDark);
            b.Block(V(0, G + y, 0.36f), V(0.72f, 0.04f, 0.04f), SteelDark);
            b.Block(V(-0.36f, G + y, 0), V(0.04f, 0.04f, 0.72f), SteelDark);
            b.Block(V(0.36f, G + y, 0), V(0.04f, 0.04f, 0.72f), SteelDark);
        }
        b.Cylinder(V(0, G, 0), 0.07f, legTop, Pipe, 8);
        // From here up the parts are stacked by hand: the plate is 0.06 thick, the tank starts on
        // it and is 0.55 high, so the cone sits at 0.06 + 0.55 = 0.61 above legTop. A change to
        // one height must be carried into the offsets above it.
        b.Cylinder(V(0, G + legTop, 0), 0.5f, 0.06f, SteelDark, 14);
        b.Cylinder(V(0, G + legTop + 0.06f, 0), 0.46f, 0.55f, TankBlue, 14);
        b.Cylinder(V(0, G + legTop + 0.3f, 0), 0.47f, 0.06f, TankBlueLight, 14);
        b.Cone(V(0, G + legTop + 0.61f, 0), 0.48f, 0.22f, Pipe, 14);
        // ladder up the front leg
        b.Block(V(0.36f, G, -0.42f), V(0.02f, legTop, 0.02f), Steel);
        b.Block(V(0.26f, G, -0.42f), V(0.02f, legTop, 0.02f), Steel);
        // Seven rungs, from 0.17 to 1.19 above the slab, stay below the 1.35 top of the rails.
        // Their centre, 0.31, is midway between the rails at 0.26 and 0.36.
        for (int i = 1; i < 8; i++) b.Block(V(0.31f, G + i * 0.17f, -0.42f), V(0.1f, 0.015f, 0.015f), Steel);
        // a pump hut with a door
        b.Block(V(-0.55f, G, -0.55f), V(0.4f, 0.35f, 0.35f), WallWhite);
        // The door's z is the hut's front face: centre -0.55 less half the 0.35 depth gives
        // -0.725.
        b.Door(-0.55f, G, -0.725f, DoorBlue, 0.12f, 0.24f);
        b.Block(V(-0.55f, G + 0.35f, -0.55f), V(0.44f, 0.04f, 0.39f), Pipe);
    }

    public static void WaterTower2(MeshBuilder b)
    {
        b.Slab(1.8f, Concrete, G);
        // a concrete column carrying a big round tank
        b.Frustum(V(0, G, 0), 0.3f, 0.2f, 2.0f, Stone, 12);
        // The column narrows from 0.3 to 0.2 over a height of 2.0, so its radius is 0.27 here and
        // 0.235 at the next band. Each band is a little wider than the column at its own height,
        // or it would vanish inside it.
        b.Cylinder(V(0, G + 0.6f, 0), 0.29f, 0.05f, TankBlueLight, 12);
        b.Cylinder(V(0, G + 1.3f, 0), 0.25f, 0.05f, TankBlueLight, 12);
        // Starts at the column's top radius of 0.2 and flares to 0.6, which carries the outline
        // into the sphere of radius 0.62 above without a step.
        b.Frustum(V(0, G + 2.0f, 0), 0.2f, 0.6f, 0.35f, TankBlue, 14);
        b.Sphere(V(0, G + 2.55f, 0), 0.62f, TankBlue, 6, 14);
        b.Cylinder(V(0, G + 2.5f, 0), 0.64f, 0.08f, TankBlueLight, 14);
        // The sphere's top is at 2.55 + 0.62 = 3.17 above the slab, so this cap starts 0.05 inside
        // it and shows only its upper half.
        b.Cylinder(V(0, G + 3.12f, 0), 0.08f, 0.1f, SteelDark, 8);
        b.Door(0, G, -0.29f, DoorBlue, 0.14f, 0.28f);
        // pump house and the pipes that leave it
        var hut = V(0.5f, G, 0.45f);
        b.Block(hut, V(0.55f, 0.4f, 0.5f), WallWhite);
        b.Door(0.5f, G, 0.2f, DoorBlue, 0.13f, 0.26f);
        b.Block(V(0.5f, G + 0.4f, 0.45f), V(0.6f, 0.04f, 0.55f), Pipe);
        b.LogX(V(-0.5f, G + 0.1f, -0.5f), 0.06f, 0.7f, Pipe);
        b.LogZ(V(-0.6f, G + 0.1f, 0.1f), 0.06f, 1.1f, Pipe);
        b.Cylinder(V(-0.6f, G, -0.5f), 0.08f, 0.2f, TankBlueLight, 8);
    }

    /// <summary>
    /// The band and the roof scale with the arguments, but the roof always adds 0.15 on top of
    /// height. With radius 0.62 and height 1.0, the band sits at 0.62 and the roof narrows to
    /// 0.186, ending at 1.15.
    /// </summary>
    private static void Tank(MeshBuilder b, Vector3 bottom, float radius, float height)
    {
        b.Cylinder(bottom, radius, height, TankBlue, 14);
        b.Cylinder(bottom + V(0, height * 0.62f, 0), radius + 0.01f, 0.06f, TankBlueLight, 14);
        b.Frustum(bottom + V(0, height, 0), radius, radius * 0.3f, 0.15f, Pipe, 14);
    }

    private static void Basin(MeshBuilder b, Vector3 bottom, float radius)
    {
        b.Cylinder(bottom, radius, 0.14f, Stone, 16);
        // The water lies 0.002 above the top of the stone, since two faces in the same plane would
        // flicker. Its smaller radius leaves a stone rim 0.06 wide.
        b.Disc(bottom + V(0, 0.142f, 0), radius - 0.06f, Water, segments: 16);
        b.Block(bottom + V(0, 0.14f, 0), V(radius * 2 - 0.1f, 0.03f, 0.04f), SteelDark); // the sweeper bridge
    }

    public static void WaterPlant1(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        Tank(b, V(-0.9f, G, 0.8f), 0.62f, 1.0f);
        Tank(b, V(0.55f, G, 0.8f), 0.62f, 1.0f);
        // pump house in front with big windows
        var hut = V(-0.4f, G, -0.8f);
        var hutSize = V(1.6f, 0.7f, 1.0f);
        b.Block(hut, hutSize, WallWhite);
        // A plinth around the same footprint, 0.005 proud of the wall on each side so the faces
        // don't coincide. The literals repeat hutSize plus 0.01 and must follow it if it changes.
        b.Block(hut, V(1.61f, 0.12f, 1.01f), Pipe);
        b.Windows(hut, hutSize, 1, 4, 2, Sides.All, GlassLight, windowW: 0.22f, windowH: 0.28f, skipFrontMiddle: 1);
        b.Door(-0.6f, G, hut.Z - hutSize.Z / 2, DoorBlue);
        b.FlatRoof(V(hut.X, G + hutSize.Y, hut.Z), 1.64f, 1.04f, Pipe, Concrete);
        b.Panel(V(0.05f, G + 0.55f, hut.Z - hutSize.Z / 2), -Vector3.UnitZ, 0.5f, 0.14f, Pipe);
        // pipes from the tanks to the house
        b.LogZ(V(-0.9f, G + 0.2f, 0.0f), 0.07f, 0.6f, Pipe);
        b.LogZ(V(0.55f, G + 0.2f, 0.0f), 0.07f, 0.6f, Pipe);
        // Centred between the two tank pipes at x -0.9 and 0.55; its length of 1.6 carries it just
        // past both, so the ends meet without a gap.
        b.LogX(V(-0.17f, G + 0.2f, -0.26f), 0.07f, 1.6f, Pipe);
        // a settling pool on the right
        b.Block(V(1.3f, G, -0.8f), V(0.8f, 0.12f, 1.4f), Stone);
        b.Decal(1.3f, G + 0.122f, -0.8f, 0.68f, 1.28f, Water);
        b.Hedge(V(-1.82f, G, -1.8f), V(1.82f, G, -1.8f), 0.12f, 0.03f, SteelLight);
    }

    public static void WaterPlant2(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        Tank(b, V(-1.25f, G, 1.2f), 0.5f, 1.45f);
        Tank(b, V(-0.2f, G, 1.2f), 0.5f, 1.45f);
        Tank(b, V(0.85f, G, 1.2f), 0.5f, 1.45f);
        Basin(b, V(0.95f, G, -0.95f), 0.72f);
        Basin(b, V(-0.15f, G, -0.25f), 0.45f);
        // treatment hall on the left
        var hall = V(-1.15f, G, -0.75f);
        var hallSize = V(1.2f, 1.0f, 1.5f);
        b.Block(hall, hallSize, WallWhite);
        b.Block(hall, V(1.21f, 0.12f, 1.51f), Pipe);
        b.Windows(hall, hallSize, 2, 3, 3, Sides.All, GlassLight, windowW: 0.2f, windowH: 0.22f, skipFrontMiddle: 1);
        b.Door(-1.15f, G, hall.Z - hallSize.Z / 2, DoorBlue);
        b.FlatRoof(V(hall.X, G + hallSize.Y, hall.Z), 1.24f, 1.54f, Pipe, Concrete);
        b.Panel(V(-1.15f, G + 0.85f, hall.Z - hallSize.Z / 2), -Vector3.UnitZ, 0.8f, 0.14f, Pipe);
        // a header pipe along the tanks and drops to the basins
        b.LogX(V(-0.2f, G + 0.25f, 0.6f), 0.07f, 2.6f, Pipe);
        // Both drops end at z 0.6, the header's own z, and reach forward over their basins. At
        // 0.25 they clear the sweeper bridges, whose tops are at 0.17.
        b.LogZ(V(0.95f, G + 0.25f, 0.0f), 0.06f, 1.2f, Pipe);
        b.LogZ(V(-0.15f, G + 0.25f, 0.35f), 0.06f, 0.5f, Pipe);
        b.Cylinder(V(1.55f, G, 0.3f), 0.12f, 0.45f, TankBlueLight, 10);
    }

    // ---------------------------------------------------------------- power

    /// <summary>The three-bladed rotor of a wind turbine, in the x-y plane, turning about z.</summary>
    private static void Rotor(MeshBuilder b, float radius)
    {
        b.Sphere(Vector3.Zero, 0.07f, PowerWhite, 4, 8);
        for (int k = 0; k < 3; k++)
        {
            // Each blade is drawn pointing up and turned by 0, 120 or 240 degrees. The Pop at the
            // end of the pass keeps the angles from adding up.
            b.Push(Vector3.Zero, new Vector3(0, 0, k * 120f));
            // Whatever the radius, the blade starts 0.05 from the centre, hidden in the hub sphere
            // of 0.07, and ends 0.01 beyond radius. For 0.8 it runs from 0.05 to 0.81.
            b.Box(V(0, radius * 0.5f + 0.03f, -0.02f), V(0.08f, radius - 0.04f, 0.025f), PowerWhite);
            // The red band covers 82 to 94 percent of the radius and is slightly wider and thicker
            // than the blade, so it wraps around the white.
            b.Box(V(0, radius * 0.88f, -0.02f), V(0.082f, radius * 0.12f, 0.027f), SignRed);
            b.Pop();
        }
    }

    /// <summary>A wind turbine: tower and nacelle in the model's one mesh, the rotor a child that an animation turns.</summary>
    private static SceneObject WindTurbine(string name, float towerH, float rotorR, Action<MeshBuilder> groundExtras, float secondsPerTurn)
    {
        var root = ModelKit.Model(name, b =>
        {
            b.Slab(1.8f, Grass, G);
            b.Cylinder(V(0, G, 0), 0.3f, 0.08f, Concrete, 12);
            b.Frustum(V(0, G + 0.08f, 0), 0.1f, 0.055f, towerH, PowerWhite, 10);
            b.Cylinder(V(0, G + 0.08f + towerH * 0.2f, 0), 0.093f, 0.05f, PowerYellow, 10);
            // Centred 0.06 above the tower's top with a half height of 0.07, so it sinks 0.01 into
            // the tower and leaves no gap.
            b.Box(V(0, G + 0.08f + towerH + 0.06f, 0.05f), V(0.14f, 0.14f, 0.36f), PowerWhite);
            b.Box(V(0, G + 0.08f + towerH + 0.06f, 0.2f), V(0.145f, 0.145f, 0.05f), PowerYellow);
            b.Door(0, G + 0.08f, -0.1f, SteelDark, 0.06f, 0.14f);
            groundExtras(b);
        });
        // Must stay equal to the nacelle's centre height above, or the rotor leaves its axis. For
        // a tower of 2.1 it is 0.06 + 0.08 + 2.1 + 0.06 = 2.30.
        float hubY = G + 0.08f + towerH + 0.06f;
        // The object name "Rotor" is also the target named in the animation track below, so the
        // two must be changed together.
        var rotor = ModelKit.MeshObject("Rotor", ModelKit.Turning(name + "/Rotor", b => Rotor(b, rotorR)), root);
        // The nacelle's front face is at z -0.13. At -0.16 the hub still reaches into it while the
        // blades turn clear in front.
        rotor.Transform.LocalPosition = V(0, hubY, -0.16f);
        rotor.GetComponent<MeshRenderer>()!.Static = false; // it turns every frame
        var anim = root.AddComponent<Animation>();
        // The keys at 0 and -360 degrees are the same pose, so the loop restarts without a jump.
        // The last key falls exactly at the clip's length, one full turn per cycle.
        anim.AddClip(new AnimationClip("Spin", secondsPerTurn, WrapMode.Loop,
            new AnimationTrack("Rotor", AnimatedProperty.LocalEulerAngles,
                (0f, AnimationClip.V(Vector3.Zero)), (secondsPerTurn, AnimationClip.V(new Vector3(0, 0, -360))))), makeDefault: true);
        return root;
    }

    public static SceneObject PowerWind1() => WindTurbine("Power_Wind_1", 2.1f, 0.8f, b =>
    {
        // The path runs from the slab's front edge at z -0.9 to the round footing at -0.3, raised
        // 0.001 above the grass so it shows.
        b.Decal(0, G + 0.001f, -0.6f, 0.2f, 0.6f, Gravel);
    }, 3.0f);

    public static SceneObject PowerWind2() => WindTurbine("Power_Wind_2", 3.0f, 0.88f, b =>
    {
        b.Decal(0, G + 0.001f, -0.6f, 0.2f, 0.6f, Gravel);
        // a transformer hut with a yellow stripe
        b.Block(V(0.5f, G, -0.5f), V(0.45f, 0.35f, 0.35f), PowerWhite);
        b.Block(V(0.5f, G + 0.2f, -0.5f), V(0.46f, 0.06f, 0.36f), PowerYellow);
        b.Door(0.5f, G, -0.675f, SteelDark, 0.12f, 0.22f);
        b.Block(V(-0.55f, G, 0.55f), V(0.3f, 0.3f, 0.3f), SteelLight);
    }, 2.6f);

    private static void Transformers(MeshBuilder b, Vector3 at, int count)
    {
        b.Block(at, V(0.5f * count + 0.1f, 0.04f, 0.6f), Gravel);
        for (int i = 0; i < count; i++)
        {
            // Spreads the units evenly around the given point: three stand at -0.5, 0 and 0.5, two
            // at -0.25 and 0.25. The division must stay in floating point, or an even count would
            // be off centre.
            var p = at + V((i - (count - 1) / 2f) * 0.5f, 0.04f, 0);
            b.Block(p, V(0.32f, 0.32f, 0.4f), SteelDark);
            for (int k = -1; k <= 1; k++)
                b.Cylinder(p + V(k * 0.1f, 0.32f, 0), 0.025f, 0.16f, PowerWhite, 6);
        }
    }

    private static void Bolt(MeshBuilder b, Vector3 center)
    {
        // a lightning bolt on the wall: three slanted bars
        b.Panel(center, -Vector3.UnitZ, 0.3f, 0.3f, PowerYellow);
        // Negative z is away from the wall, so the bars lie in front of the yellow square. The
        // second bar is a further 0.002 out because the two overlap near the middle.
        b.Push(center + V(0, 0, -0.004f), new Vector3(0, 0, -25));
        b.Panel(V(0.02f, 0.06f, 0), -Vector3.UnitZ, 0.05f, 0.14f, DarkGrey);
        b.Panel(V(-0.02f, -0.06f, -0.002f), -Vector3.UnitZ, 0.05f, 0.14f, DarkGrey);
        b.Pop();
    }

    public static void PowerPlant1(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        var hall = V(-0.45f, G, 0.15f);
        var hallSize = V(2.3f, 1.15f, 1.7f);
        b.Block(hall, hallSize, PowerWhite);
        b.Block(hall, V(2.31f, 0.2f, 1.71f), PowerYellow);
        b.Block(hall + V(0, 1.0f, 0), V(2.31f, 0.08f, 1.71f), PowerYellow);
        float front = hall.Z - hallSize.Z / 2;
        // The value of firstFloor equals the height of the yellow plinth, 0.2; keep them in step.
        b.Windows(hall, hallSize, 2, 6, 4, Sides.All, Glass, firstFloor: 0.2f, windowW: 0.2f, windowH: 0.22f, skipFrontMiddle: 2);
        b.Door(hall.X - 0.25f, G, front, SteelDark, 0.3f, 0.38f);
        b.FlatRoof(V(hall.X, G + hallSize.Y, hall.Z), 2.34f, 1.74f, PowerYellow, Concrete);
        Bolt(b, V(hall.X + 0.6f, G + 0.6f, front));
        b.Smokestack(V(1.25f, G, 1.2f), 0.26f, 2.8f, PowerWhite, SignRed);
        b.Block(V(1.25f, G, 0.6f), V(0.6f, 0.5f, 0.5f), SteelLight);
        b.Cylinder(V(1.25f, G + 0.5f, 0.6f), 0.1f, 0.3f, SteelDark, 8);
        Transformers(b, V(0.6f, G, -1.35f), 3);
        // The fence stops at x -0.2, where the transformers' gravel pad begins: centre 0.6 less
        // half of its 1.6 width.
        b.Hedge(V(-1.82f, G, -1.8f), V(-0.2f, G, -1.8f), 0.14f, 0.03f, SteelLight);
    }

    public static void PowerPlant2(MeshBuilder b)
    {
        b.Slab(3.7f, Concrete, G);
        var hall = V(-0.7f, G, -0.45f);
        var hallSize = V(2.2f, 1.3f, 1.8f);
        b.Block(hall, hallSize, PowerWhite);
        b.Block(hall, V(2.21f, 0.22f, 1.81f), PowerYellow);
        b.Block(hall + V(0, 1.12f, 0), V(2.21f, 0.08f, 1.81f), PowerYellow);
        float front = hall.Z - hallSize.Z / 2;
        b.Windows(hall, hallSize, 2, 6, 4, Sides.All, Glass, firstFloor: 0.22f, windowW: 0.2f, windowH: 0.26f, skipFrontMiddle: 1);
        b.Door(hall.X - 0.55f, G, front, SteelDark, 0.3f, 0.4f);
        b.FlatRoof(V(hall.X, G + hallSize.Y, hall.Z), 2.24f, 1.84f, PowerYellow, Concrete);
        Bolt(b, V(hall.X + 0.45f, G + 0.7f, front));
        b.Smokestack(V(-1.4f, G, 1.1f), 0.25f, 3.4f, PowerWhite, SignRed);
        b.Smokestack(V(-0.55f, G, 1.1f), 0.25f, 3.4f, PowerWhite, SignRed);
        // a cooling tower: a waisted shell
        var ct = V(1.05f, G, 0.9f);
        b.Frustum(ct, 0.78f, 0.55f, 1.0f, Stone, 16);
        // Begins at the radius and height where the lower part ends, 0.55 at 1.0, so the waist has
        // no step. The shell is 1.6 high in all, and the dark disc lies 0.05 below its rim.
        b.Frustum(ct + V(0, 1.0f, 0), 0.55f, 0.62f, 0.6f, Stone, 16);
        b.Disc(ct + V(0, 1.55f, 0), 0.6f, SteelDark, segments: 16);
        b.Cylinder(ct + V(0, 0.3f, 0), 0.785f, 0.06f, PowerYellow, 16);
        Transformers(b, V(1.05f, G, -1.2f), 2);
        b.Hedge(V(-1.82f, G, -1.82f), V(0.35f, G, -1.82f), 0.14f, 0.03f, SteelLight);
    }

    public static void PowerSolar(MeshBuilder b)
    {
        b.Slab(3.7f, Gravel, G);
        // three rows of two long panels, tilted toward the front
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
            {
                var c = V(-0.82f + col * 1.64f, G + 0.35f, -1.05f + row * 1.05f);
                // The posts are placed before the Push so that they stay upright; only the panel
                // and its grid lines tilt.
                b.Block(c + V(-0.6f, -0.35f, 0), V(0.04f, 0.32f, 0.04f), SteelDark);
                b.Block(c + V(0.6f, -0.35f, 0), V(0.04f, 0.32f, 0.04f), SteelDark);
                b.Push(c, new Vector3(-28, 0, 0));
                b.Box(Vector3.Zero, V(1.55f, 0.04f, 0.72f), SteelLight, Solar);
                // Three lines, at -0.3875, 0 and 0.3875, split the panel into four; the outer
                // edges get none. The height 0.021 is just above half the panel's 0.04 thickness.
                for (int i = 1; i < 4; i++)
                    b.Decal(-0.775f + 1.55f * i / 4f, 0.021f, 0, 0.015f, 0.72f, SolarGrid);
                b.Decal(0, 0.021f, 0, 1.55f, 0.015f, SolarGrid);
                b.Pop();
            }
        // inverter hut
        var hut = V(-1.45f, G, 1.55f);
        b.Block(hut, V(0.55f, 0.4f, 0.35f), PowerWhite);
        b.Block(hut + V(0, 0.25f, 0), V(0.56f, 0.06f, 0.36f), PowerYellow);
        b.Door(hut.X, G, hut.Z - 0.175f, SteelDark, 0.14f, 0.24f);
        b.Hedge(V(-1.83f, G, -1.83f), V(1.83f, G, -1.83f), 0.14f, 0.02f, SteelLight);
        // With the front run above, these close the two sides; the back edge has no fence.
        b.Hedge(V(-1.83f, G, -1.8f), V(-1.83f, G, 1.8f), 0.14f, 0.02f, SteelLight);
        b.Hedge(V(1.83f, G, -1.8f), V(1.83f, G, 1.8f), 0.14f, 0.02f, SteelLight);
    }
}
