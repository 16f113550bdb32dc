/*
 * Loads a city without a window and counts its triangles as seen from the game's camera. Run
 * prepares a throwaway data folder, starts the scene, sets the zoom and hands the host to Report.
 * Report walks the visible renderers once, adding to totals per mesh, per distance band and per
 * colour, and prints them at the end. Meshes are told apart by name alone, so two meshes with one
 * name share a line.
 */
using System.Numerics;
using System.Reflection;
using Kestrove.Content;
using Kestrove.Content.Models;
using Kestrove.Content.Scenes;
using Kestrove.Desktop.Rendering;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.input;

namespace Kestrove.Bench;

/// <summary>
/// Where the triangles of a city go (<c>budget FILE|- [NOTCHES [ROWS [colours]]]</c>): the city of a profile
/// (or, for <c>-</c>, a new one) through the start camera, zoomed by wheel notches, at 1280x720. For every model
/// it counts the renderers in view and their triangles that face the eye, those that face away, and of these the
/// ones along no axis (the desktop sends those unless their whole direction group faces away), drawing the far
/// version where the desktop would. With <c>colours</c> it also sums the facing triangles by palette colour.
/// </summary>
public static class ModelBudget
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("budget FILE|- [NOTCHES [ROWS [colours]]]");
            return 2;
        }
        KestroveContent.Register();
        var dir = Directory.CreateTempSubdirectory("kestrove-budget-").FullName;
        try
        {
            // The profile is copied under the name the game loads, so the run works on the copy
            // and not on the given file. With "-" the folder stays empty and the game starts a new
            // city.
            if (args[0] != "-") File.Copy(args[0], Path.Combine(dir, "default_city.data"));
            using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = dir, LogToConsole = false, LogToFile = false, ScreenWidth = 1280, ScreenHeight = 720 });
            host.LoadScene(MainScene.Name);
            host.Step(2);
            var cam = Camera.Main!;
            var zoom = cam.SceneObject.GetComponent<CameraZoom>()!;
            // The argument counts notches, not a factor: 0 gives a factor of 1, and each notch
            // adds ScalePerNotch to it.
            if (args.Length > 1) zoom.Zoom(1 + float.Parse(args[1]) * zoom.ScalePerNotch);
            host.Step(1);
            int rows = args.Length > 2 ? int.Parse(args[2]) : 40;
            Report(host, cam, zoom.Distance, rows, args.Length > 3 && args[3] == "colours");
            return 0;
        }
        finally
        {
            // The host's using scope ends with the try block, so it is disposed before its folder
            // is deleted.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Must stay a class: Report changes the row after storing it in the dictionary, and a struct
    /// would lose those counts in a copy.
    /// </summary>
    private sealed class Row
    {
        public int Count, InView, Triangles;
        public long Front, Back, OffAxisBack;
    }

    private static void Report(HeadlessHost host, Camera cam, float distance, int rows, bool colours)
    {
        var eye = cam.Transform.Position;
        // The 720 must match the ScreenHeight that Run gives the host, or the switch to far meshes
        // is judged for another screen size.
        float farFrom = SceneRenderer.FarFrom(cam.FieldOfView, 720);
        var byMesh = new Dictionary<string, Row>();
        var byDistance = new SortedDictionary<int, long>();
        var byColour = new Dictionary<Color, long>();
        foreach (var r in host.Runtime.Registry.Renderers)
        {
            if (!r.IsVisible) continue;
            // Chosen before the view test, so a model seen both near and far is split over two
            // rows, and Count includes renderers out of view.
            var mesh = r.FarMesh != null && SceneRenderer.SeenFromAfar(eye, r.WorldBounds, farFrom) ? r.FarMesh : r.Mesh!;
            if (!byMesh.TryGetValue(mesh.Name, out var row)) byMesh[mesh.Name] = row = new Row();
            row.Count++;
            row.Triangles = mesh.TriangleCount;
            if (!cam.CanSee(r.WorldBounds)) continue;
            row.InView++;
            // Bands are 10 units wide and named by their lower edge: a distance of 37.4 falls in
            // band 30, printed as 30-40. They count whole meshes, both facing and facing away.
            int band = (int)(Vector3.Distance(eye, r.WorldBounds.Center) / 10) * 10;
            byDistance[band] = byDistance.GetValueOrDefault(band) + mesh.TriangleCount;
            var m = r.Transform.LocalToWorld;
            // A negative determinant means the transform mirrors the mesh, which reverses the
            // winding; without the sign change below, front and back would swap.
            bool mirrored = m.GetDeterminant() < 0;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m);
                var b = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m);
                var c = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m);
                var n = Vector3.Cross(b - a, c - a);
                if (mirrored) n = -n;
                // Any corner gives the same sign, as all three lie in the triangle's plane. A
                // triangle seen exactly edge-on, or one without area, gives 0 and counts as facing
                // away.
                if (Vector3.Dot(n, eye - a) > 0)
                {
                    row.Front++;
                    // The third corner's colour stands for the whole triangle, so each one is
                    // counted once.
                    var col = mesh.Colors[mesh.Indices[i + 2]];
                    byColour[col] = byColour.GetValueOrDefault(col) + 1;
                    continue;
                }
                row.Back++;
                var u = Vector3.Normalize(n);
                // A unit normal along an axis has one component of about 1; a 45 degree slope has
                // at most 0.707 and counts as off-axis. A triangle without area normalizes to NaN,
                // fails the comparison and is left out.
                if (MathF.Max(MathF.Abs(u.X), MathF.Max(MathF.Abs(u.Y), MathF.Abs(u.Z))) <= 0.99999f) row.OffAxisBack++;
            }
        }
        long front = byMesh.Values.Sum(e => e.Front), back = byMesh.Values.Sum(e => e.Back), offAxis = byMesh.Values.Sum(e => e.OffAxisBack);
        Console.WriteLine($"camera {distance:0.0} units from the point it looks at");
        Console.WriteLine($"triangles of renderers in view: {front} facing the eye, {back} facing away ({offAxis} of them along no axis)");
        Console.WriteLine("by distance from the eye: " + string.Join(", ", byDistance.Select(kv => $"{kv.Key}-{kv.Key + 10}: {kv.Value}")));
        if (colours)
        {
            // Grouped first because ToDictionary throws on a repeated key: palette fields of equal
            // colour become one entry with their names joined by a slash.
            var names = typeof(Palette).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(Color))
                .GroupBy(f => (Color)f.GetValue(null)!).ToDictionary(g => g.Key, g => string.Join("/", g.Select(f => f.Name)));
            Console.WriteLine("facing the eye by colour: " + string.Join(", ", byColour.OrderByDescending(kv => kv.Value).Take(25)
                .Select(kv => $"{names.GetValueOrDefault(kv.Key, kv.Key.ToString())} {kv.Value}")));
        }
        // Math.Max(1, front) keeps the share at 0 instead of NaN when nothing faces the eye.
        foreach (var (name, e) in byMesh.OrderByDescending(kv => kv.Value.Front).Take(rows))
            Console.WriteLine($"{name,-36} {e.Count,5} ({e.InView,4} in view) x {e.Triangles,5}: facing {e.Front,6} ({100.0 * e.Front / Math.Max(1, front):0.0}%), away {e.Back,6} (along no axis {e.OffAxisBack,6})");
    }
}
