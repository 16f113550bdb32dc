/*
 * Builds the small props of the city in code: a factory method hands a name and a mesh recipe to
 * ModelKit, which returns the finished scene object. The recipes are kept apart from the factories
 * so that Recipes can list the same geometry under the same keys; a renamed model has to change in
 * both places. Recipes draw into the MeshBuilder they are given, must pair every Push with a Pop,
 * and may read ModelKit.Far to leave out detail. Tubes and upgrade particles skip meshes and set
 * up components instead, with StopEmitting ending the particle bursts.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using static Kestrove.Content.Models.Palette;

namespace Kestrove.Content.Models;

/// <summary>Cars, supply tubes and their workers, the upgrade sparkle, and the scenery of the city ground.</summary>
internal static class PropModels
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------------------------------------------------------- cars

    /// <summary>A small hatchback, nose along +x: bonnet and headlights at +x, tail lights at -x.</summary>
    public static SceneObject Car(string name, Color paint) => ModelKit.Moving(ModelKit.Model(name, CarMesh(paint)));

    /// <summary>
    /// Returns a recipe that captures the paint and draws when a builder is supplied. The cache key
    /// is the name and does not include the paint, so two paints need two names.
    /// </summary>
    private static Action<MeshBuilder> CarMesh(Color paint) => b =>
    {
        // With these sizes a wheel centre lies 0.085 up, so the tread touches y = 0, and at z =
        // 0.19 or -0.19. Its outer face reaches 0.225, which is 0.015 beyond the body side at
        // 0.21.
        const float len = 0.9f, wid = 0.42f, wheelR = 0.085f;
        // wheels at the four corners, axles along z
        foreach (float x in new[] { -0.28f, 0.28f })
            foreach (float z in new[] { -wid / 2 + 0.02f, wid / 2 - 0.02f })
                Wheel(b, V(x, wheelR, z), wheelR, 0.07f, MathF.Sign(z));
        // body, cabin set back toward the tail
        b.Block(V(0, 0.06f, 0), V(len, 0.16f, wid), paint);
        // A block is placed by the middle of its underside, so the cabin starts at 0.22, where the
        // body ends (0.06 + 0.16). It spans x from -0.33 to 0.17 and z from -0.19 to 0.19; the
        // glass panels below repeat those planes and must move with it.
        b.Block(V(-0.08f, 0.22f, 0), V(0.5f, 0.15f, wid - 0.04f), paint, paint.Scaled(0.92f));
        b.Panel(V(0.17f, 0.295f, 0), Vector3.UnitX, wid - 0.08f, 0.12f, CarGlass);   // windscreen
        b.Panel(V(-0.33f, 0.295f, 0), -Vector3.UnitX, wid - 0.1f, 0.1f, CarGlass);   // rear window
        foreach (float side in new[] { -1f, 1f })
        {
            // The side serves both as the sign of z and as the direction the side windows face.
            // The lights share the loop for their left and right places but face along x.
            var n = V(0, 0, side);
            b.Panel(V(0.03f, 0.295f, side * (wid / 2 - 0.02f)), n, 0.2f, 0.1f, CarGlass);
            b.Panel(V(-0.2f, 0.295f, side * (wid / 2 - 0.02f)), n, 0.18f, 0.1f, CarGlass);
            b.Panel(V(0.45f, 0.18f, side * 0.14f), Vector3.UnitX, 0.08f, 0.05f, Headlight);
            b.Panel(V(-0.45f, 0.18f, side * 0.15f), -Vector3.UnitX, 0.07f, 0.045f, TailLight);
        }
        // Reaches x = 0.455, just past the body's 0.45, and is 0.01 wider than the body, so no
        // bumper face coincides with a body face. The number plate sits at that same 0.455.
        b.Block(V(len / 2 - 0.02f, 0.07f, 0), V(0.05f, 0.05f, wid + 0.01f), DarkGrey);   // front bumper
        b.Block(V(-len / 2 + 0.02f, 0.07f, 0), V(0.05f, 0.05f, wid + 0.01f), DarkGrey);  // rear bumper
        if (!ModelKit.Far) b.Panel(V(len / 2 + 0.005f, 0.095f, 0), Vector3.UnitX, 0.14f, 0.03f, SteelLight); // number plate
    };

    /// <summary>
    /// A wheel on an axle along z: its tread and its outer face with a hub cap. The inner half sits in the body,
    /// so it has no inner face; a wheel is a few pixels across, so eight sides read as round (six from afar,
    /// where the hub cap goes too).
    /// </summary>
    private static void Wheel(MeshBuilder b, Vector3 center, float radius, float width, float outward)
    {
        int sides = ModelKit.Far ? 6 : 8;
        // The sign of outward picks the visible side: for z = 0.19 and width 0.07, +1 gives zOut =
        // 0.225 and zIn = 0.155, and -1 swaps them.
        float zOut = center.Z + outward * width / 2, zIn = center.Z - outward * width / 2;
        var face = V(0, 0, outward);
        // Angles start at the top of the wheel, with sine for x and cosine for y. Index sides is a
        // full turn and lands on index 0 again, which closes the last segment.
        Vector3 Rim(int i, float r, float z)
        {
            float a = MathF.Tau * i / sides;
            return V(center.X + MathF.Sin(a) * r, center.Y + MathF.Cos(a) * r, z);
        }
        for (int i = 0; i < sides; i++)
        {
            // The direction halfway between two rim points is the outward direction of the flat
            // tread piece between them, 22.5 degrees for the first of eight. It is passed along
            // because the corner order stays the same on both sides of the car while zIn and zOut
            // swap.
            float mid = MathF.Tau * (i + 0.5f) / sides;
            b.FaceFacing(Rim(i, radius, zIn), Rim(i + 1, radius, zIn), Rim(i + 1, radius, zOut), Rim(i, radius, zOut), V(MathF.Sin(mid), MathF.Cos(mid), 0), Tyre);
            b.Facing(center with { Z = zOut }, Rim(i, radius, zOut), Rim(i + 1, radius, zOut), face, Tyre);
        }
        if (ModelKit.Far) return;
        const int hubSides = 6;
        // Lifts the hub cap 0.002 off the tyre face, since two faces in one plane would flicker.
        float hubZ = zOut + outward * 0.002f;
        for (int i = 0; i < hubSides; i++)
        {
            float a0 = MathF.Tau * i / hubSides, a1 = MathF.Tau * (i + 1) / hubSides, r = radius * 0.55f;
            b.Facing(center with { Z = hubZ }, V(center.X + MathF.Sin(a0) * r, center.Y + MathF.Cos(a0) * r, hubZ),
                V(center.X + MathF.Sin(a1) * r, center.Y + MathF.Cos(a1) * r, hubZ), face, SteelLight);
        }
    }

    // ---------------------------------------------------------------- supply tubes

    /// <summary>A tube: a line the plant lays along free cells; its points are set by the game, in world space.</summary>
    public static SceneObject Tube(string name, Color color)
    {
        var obj = new SceneObject(name);
        var line = obj.AddComponent<LineDrawing>();
        line.Color = color;
        line.StartWidth = 0.3f;
        line.EndWidth = 0.3f;
        // Points are read as world positions, so moving this object does not carry the line along.
        line.UseWorldSpace = true;
        return obj;
    }

    /// <summary>A worker in coloured overalls and a white helmet, about 0.35 tall, standing on its origin.</summary>
    public static SceneObject Worker(string name, Color overalls) => ModelKit.Moving(ModelKit.Model(name, WorkerMesh(overalls)));

    private static Action<MeshBuilder> WorkerMesh(Color overalls) => b =>
    {
        // Heights stack up from the ground: boots to 0.025, legs to 0.145, body to 0.265. The head
        // sphere starts at 0.26 and so sinks slightly into the body, leaving no gap at the neck.
        // The worker faces -z, where the pocket is.
        b.Block(V(-0.035f, 0, 0), V(0.05f, 0.025f, 0.08f), DarkGrey);            // boots
        b.Block(V(0.035f, 0, 0), V(0.05f, 0.025f, 0.08f), DarkGrey);
        b.Block(V(-0.035f, 0.025f, 0), V(0.05f, 0.12f, 0.06f), overalls);       // legs
        b.Block(V(0.035f, 0.025f, 0), V(0.05f, 0.12f, 0.06f), overalls);
        b.Block(V(0, 0.145f, 0), V(0.13f, 0.12f, 0.08f), overalls);             // body
        b.Panel(V(0, 0.2f, -0.04f), -Vector3.UnitZ, 0.07f, 0.05f, overalls.Scaled(0.8f)); // bib pocket
        b.Block(V(-0.085f, 0.14f, 0), V(0.035f, 0.12f, 0.045f), overalls.Scaled(0.9f)); // arms
        b.Block(V(0.085f, 0.14f, 0), V(0.035f, 0.12f, 0.045f), overalls.Scaled(0.9f));
        b.Sphere(V(-0.085f, 0.135f, 0), 0.02f, Skin, 3, 5);                     // hands
        b.Sphere(V(0.085f, 0.135f, 0), 0.02f, Skin, 3, 5);
        b.Sphere(V(0, 0.31f, 0), 0.05f, Skin, 4, 8);                             // head
        b.Frustum(V(0, 0.32f, 0), 0.058f, 0.04f, 0.04f, Helmet, 8);             // helmet
        // The brim is wider than the helmet's 0.058 base and starts just beneath it, so it shows
        // as a ring all round.
        b.Cylinder(V(0, 0.318f, 0), 0.068f, 0.008f, Helmet, 8);
    };

    /// <summary>The meshes of the cars, workers and scenery, by their cache keys (the names <see cref="ModelLibrary"/> gives them).</summary>
    public static IEnumerable<(string Key, Action<MeshBuilder> Recipe)> Recipes => new (string, Action<MeshBuilder>)[]
    {
        ("CarRed", CarMesh(Palette.CarRed)),
        ("CarYellow", CarMesh(Palette.CarYellow)),
        ("WorkerBlue", WorkerMesh(Palette.OverallBlue)),
        ("WorkerYellow", WorkerMesh(Palette.OverallYellow)),
        ("TreeRound", TreeRoundMesh),
        ("TreePine", TreePineMesh),
        ("TreeBirch", TreeBirchMesh),
        ("Bush", BushMesh),
        ("Flowers", FlowersMesh),
        ("Rock", RockMesh),
    };

    // ---------------------------------------------------------------- upgrade sparkle

    /// <summary>Construction dust and gold sparkles, for about two seconds.</summary>
    public static SceneObject UpgradeParticles()
    {
        var root = new SceneObject("ParticleUpgrade");
        var dust = root.AddComponent<ParticleEmitter>();
        dust.Burst = 30;
        dust.Rate = 18;
        dust.Lifetime = 1.2f;
        dust.Speed = 0.9f;
        dust.Spread = 2.5f;
        dust.StartSize = 0.22f;
        dust.Gravity = -0.2f;
        dust.ShapeRadius = 1.1f;
        dust.StartColor = Color.FromHex("#C8B89A");
        // Same red, green and blue as the start with zero alpha, so the dust fades without
        // changing hue.
        dust.EndColor = Color.FromHex("#C8B89A00");
        var stop = root.AddComponent<StopEmitting>();
        // Emission ends at 1.2 seconds and the last dust lives 1.2 more, so it is gone at about
        // 2.4; the sparkles end at about 2.0.
        stop.Seconds = 1.2f;

        // The second emitter gets its own object because StopEmitting looks up a single emitter on
        // the object it sits on, and the two stop at different times.
        var sparkle = new SceneObject("Sparkles");
        sparkle.SetParent(root);
        var gold = sparkle.AddComponent<ParticleEmitter>();
        gold.Burst = 40;
        gold.Rate = 30;
        gold.Lifetime = 1.0f;
        gold.Speed = 2.4f;
        gold.Spread = 1.4f;
        gold.StartSize = 0.1f;
        gold.Gravity = -1.5f;
        gold.ShapeRadius = 0.9f;
        gold.StartColor = Color.FromHex("#FFE066");
        gold.EndColor = Color.FromHex("#FFF6C800");
        var stopGold = sparkle.AddComponent<StopEmitting>();
        stopGold.Seconds = 1.0f;
        return root;
    }

    // ---------------------------------------------------------------- scenery

    public static SceneObject TreeRound() => ModelKit.Model("TreeRound", TreeRoundMesh);

    private static void TreeRoundMesh(MeshBuilder b)
    {
        b.Cylinder(V(0, 0, 0), 0.07f, 0.5f, Bark, 6);
        // The crown reaches down to 0.37 while the trunk rises to 0.5, so they overlap and no gap
        // shows. The two smaller spheres sit off centre to break up the round outline.
        b.Sphere(V(0, 0.75f, 0), 0.38f, Leaves, 5, 9);
        b.Sphere(V(0.18f, 0.62f, 0.1f), 0.24f, LeavesLight, 4, 7);
        b.Sphere(V(-0.15f, 0.9f, -0.08f), 0.2f, Leaves.Scaled(1.1f), 4, 7);
    }

    public static SceneObject TreePine() => ModelKit.Model("TreePine", TreePineMesh);

    private static void TreePineMesh(MeshBuilder b) => b.PineTree(Vector3.Zero, 1.4f, Pine);

    public static SceneObject TreeBirch() => ModelKit.Model("TreeBirch", TreeBirchMesh);

    private static void TreeBirchMesh(MeshBuilder b)
    {
        b.Cylinder(V(0, 0, 0), 0.045f, 0.95f, FlowerWhite, 6);
        // Bark bands are 0.002 wider in radius than the trunk, enough to show on its surface.
        foreach (float y in new[] { 0.15f, 0.35f, 0.6f, 0.8f })
            b.Cylinder(V(0, y, 0), 0.047f, 0.025f, DarkGrey, 6);
        b.Sphere(V(0, 0.95f, 0), 0.24f, LeavesBirch, 4, 8);
        b.Sphere(V(0.14f, 0.78f, 0.05f), 0.17f, LeavesBirch.Scaled(0.92f), 4, 7);
        b.Sphere(V(-0.12f, 0.72f, -0.06f), 0.15f, LeavesBirch.Scaled(1.05f), 4, 7);
    }

    public static SceneObject Bush() => ModelKit.Model("Bush", BushMesh);

    private static void BushMesh(MeshBuilder b) => b.BushLumps(Vector3.Zero, 1.4f, Leaves);

    public static SceneObject Flowers() => ModelKit.Model("Flowers", FlowersMesh);

    private static void FlowersMesh(MeshBuilder b)
    {
        b.Cylinder(V(0, 0, 0), 0.3f, 0.03f, GrassDark, 10);
        var colours = new[] { FlowerRed, FlowerYellow, FlowerPink, FlowerWhite };
        for (int i = 0; i < 11; i++)
        {
            // Scatters without random numbers, so each build gives the same bed. Stepping by 7
            // modulo 11 visits every value from 0 to 10 once, spreading the radii from 0.06 to
            // about 0.24, inside the 0.3 disc. Flower 1 stands at 2.4 radians and radius 0.06 +
            // 0.2 * 7 / 11, about 0.19.
            float a = i * 2.4f, r = 0.06f + 0.2f * ((i * 7) % 11) / 11f;
            var at = V(MathF.Sin(a) * r, 0.03f, MathF.Cos(a) * r);
            b.Block(at, V(0.012f, 0.08f, 0.012f), Leaves);
            b.Bloom(at + V(0, 0.1f, 0), colours[i % colours.Length]);
        }
    }

    public static SceneObject Rock() => ModelKit.Model("Rock", RockMesh);

    private static void RockMesh(MeshBuilder b)
    {
        // Squashes the sphere to about 0.14 half height around y = 0.1, so its underside dips
        // below the ground and no gap shows.
        b.Push(V(0, 0.1f, 0), new Vector3(0, 20, 0), V(1.3f, 0.7f, 1.0f));
        b.Sphere(Vector3.Zero, 0.2f, Palette.Rock, 3, 6);
        b.Pop();
        b.Push(V(0.18f, 0.06f, 0.08f), new Vector3(0, -30, 0), V(1.0f, 0.7f, 0.9f));
        b.Sphere(Vector3.Zero, 0.12f, Palette.Rock.Scaled(1.1f), 3, 5);
        b.Pop();
    }

    /// <summary>A little windmill; its sails are the child "Sails", turned by the looping default clip of its own animation.</summary>
    public static SceneObject Windmill()
    {
        var root = ModelKit.Model("Windmill", b =>
        {
            b.Cylinder(V(0, 0, 0), 0.36f, 0.06f, Stone, 10);
            b.Frustum(V(0, 0.06f, 0), 0.3f, 0.2f, 0.95f, WallCream, 10);
            // The tower has narrowed to about 0.264 at this height, so a radius of 0.272 lets the
            // band stand slightly proud of the wall.
            b.Cylinder(V(0, 0.4f, 0), 0.272f, 0.04f, Wood, 10);
            b.Cone(V(0, 1.01f, 0), 0.25f, 0.3f, RoofRed, 10);
            b.Door(0, 0.06f, -0.29f, Door, 0.1f, 0.18f);
            b.Panel(V(0, 0.62f, -0.24f), -Vector3.UnitZ, 0.07f, 0.09f, Glass);
            b.LogZ(V(0, 1.1f, -0.22f), 0.025f, 0.12f, Bark, 6);
        });
        var sails = ModelKit.MeshObject("Sails", ModelKit.Turning("Windmill/Sails", b =>
        {
            b.Sphere(Vector3.Zero, 0.04f, Bark, 3, 6);
            for (int k = 0; k < 4; k++)
            {
                // Turns the arm by 0, 90, 180 and 270 degrees. The Pop at the end of each pass is
                // needed, or the turns would add up.
                b.Push(Vector3.Zero, new Vector3(0, 0, k * 90f));
                // A Box is placed by its middle, so 0.6 long at y = 0.3 runs from the hub at 0 to
                // the tip at 0.6.
                b.Box(V(0, 0.3f, -0.01f), V(0.025f, 0.6f, 0.02f), Bark);
                b.Box(V(0.055f, 0.35f, -0.015f), V(0.09f, 0.46f, 0.008f), Trim);
                b.Pop();
            }
        }), root);
        // The sail mesh is built around its own origin, so this places the pivot. Its height must
        // match the axle log at 1.1 in the tower recipe.
        sails.Transform.LocalPosition = V(0, 1.1f, -0.3f);
        sails.GetComponent<MeshRenderer>()!.Static = false; // it turns every frame
        var anim = sails.AddComponent<Animation>();
        // Angles 0 and 360 are the same pose, so the loop restarts without a jump; one turn takes
        // 5 seconds.
        anim.AddClip(new AnimationClip("Turn", 5f, WrapMode.Loop,
            new AnimationTrack("", AnimatedProperty.LocalEulerAngles,
                (0f, AnimationClip.V(Vector3.Zero)), (5f, AnimationClip.V(new Vector3(0, 0, 360))))), makeDefault: true);
        return root;
    }
}

/// <summary>Stops the particle emitter on its object after a while, so a burst fades out by itself.</summary>
public sealed class StopEmitting : Behaviour
{
    /// <summary>
    /// Read once, on the first frame, so set it right after adding the component; a later change
    /// does not move the timer.
    /// </summary>
    public float Seconds { get; set; } = 2f;

    /// <summary>
    /// Waiting for the first frame lets the creator set Seconds after AddComponent before the delay
    /// is scheduled.
    /// </summary>
    protected override void OnFirstFrame() =>
        Invoke(() =>
        {
            // Looked up when the delay runs out, so an emitter removed by then is simply skipped.
            // Particles already in the air live on, as just the emission is switched off.
            var e = SceneObject.GetComponent<ParticleEmitter>();
            if (e != null) e.Emitting = false;
        }, Seconds);
}
