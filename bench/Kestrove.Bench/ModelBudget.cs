using System.Numerics;
using Kestrove.Content;
using Kestrove.Content.Scenes;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Bench;

public static class ModelBudget
{
    public static int Run(string[] args)
    {
        KestroveContent.Register();
        var dir = Directory.CreateTempSubdirectory("kestrove-budget-").FullName;
        if (args.Length > 0 && args[0] != "-") File.Copy(args[0], Path.Combine(dir, "default_city.data"));
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = dir, LogToConsole = false, LogToFile = false, ScreenWidth = 1280, ScreenHeight = 720 });
        host.LoadScene(MainScene.Name);
        host.Step(2);
        var cam = Camera.Main!;
        if (args.Length > 1) cam.Transform.SceneObject.GetComponent<Kestrove.Game.input.CameraZoom>()!.Zoom(1 + float.Parse(args[1]) * 0.4f);
        host.Step(1);
        Console.WriteLine($"camera distance {cam.Transform.SceneObject.GetComponent<Kestrove.Game.input.CameraZoom>()!.Distance:0.0}");
        var eye = cam.Transform.Position;
        var byMesh = new Dictionary<string, (int count, int visible, long front, long back, long otherBack, int tris)>();
        var byDistance = new SortedDictionary<int, long>();
        var byColour = new Dictionary<Kestrove.Engine.Mathematics.Color, long>();
        foreach (var r in host.Runtime.Registry.Renderers)
        {
            if (!r.IsVisible) continue;
            var mesh = r.Mesh!;
            var key = mesh.Name;
            byMesh.TryGetValue(key, out var e);
            e.count++;
            e.tris = mesh.TriangleCount;
            if (cam.CanSee(r.WorldBounds))
            {
                e.visible++;
                int band = (int)(Vector3.Distance(eye, r.WorldBounds.Center) / 10) * 10;
                byDistance[band] = byDistance.GetValueOrDefault(band) + mesh.TriangleCount;
                var m = r.Transform.LocalToWorld;
                for (int i = 0; i < mesh.Indices.Length; i += 3)
                {
                    var a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m);
                    var b = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m);
                    var c = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m);
                    var n = Vector3.Cross(b - a, c - a);
                    if (m.GetDeterminant() < 0) n = -n;
                    if (Vector3.Dot(n, eye - a) > 0) { e.front++; var col = mesh.Colors[mesh.Indices[i]]; byColour[col] = byColour.GetValueOrDefault(col) + 1; }
                    else
                    {
                        e.back++;
                        var u = Vector3.Normalize(n);
                        bool axis = MathF.Max(MathF.Abs(u.X), MathF.Max(MathF.Abs(u.Y), MathF.Abs(u.Z))) > 0.99999f;
                        if (!axis) e.otherBack++;
                    }
                }
            }
            byMesh[key] = e;
        }
        long front = byMesh.Values.Sum(e => e.front), back = byMesh.Values.Sum(e => e.back), otherBack = byMesh.Values.Sum(e => e.otherBack);
        Console.WriteLine($"visible renderers' triangles: {front} facing the eye, {back} facing away ({otherBack} of them not along an axis, so always sent)");
        var names = typeof(Kestrove.Content.Models.ModelKit).Assembly.GetType("Kestrove.Content.Models.Palette")!.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Kestrove.Engine.Mathematics.Color)).GroupBy(f => (Kestrove.Engine.Mathematics.Color)f.GetValue(null)!).ToDictionary(g => g.Key, g => string.Join("/", g.Select(f => f.Name)));
        if (args.Length > 3) Console.WriteLine("front triangles by colour: " + string.Join(", ", byColour.OrderByDescending(kv => kv.Value).Take(25).Select(kv => $"{names.GetValueOrDefault(kv.Key, kv.Key.ToString())} {kv.Value}")));
        Console.WriteLine("triangles of visible renderers by distance from the eye: " + string.Join(", ", byDistance.Select(kv => $"{kv.Key}-{kv.Key + 10}: {kv.Value}")));
        foreach (var (k, e) in byMesh.OrderByDescending(kv => kv.Value.front).Take(args.Length > 2 ? int.Parse(args[2]) : 40))
            Console.WriteLine($"{k,-36} {e.count,5} ({e.visible,4} in view) x {e.tris,5}: front {e.front,6} ({100.0 * e.front / front:0.0}%), back {e.back,6} (sent {e.otherBack,6})");
        return 0;
    }
}
