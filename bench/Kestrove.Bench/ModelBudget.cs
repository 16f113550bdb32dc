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
                    if (Vector3.Dot(n, eye - a) > 0) e.front++;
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
        Console.WriteLine("triangles of visible renderers by distance from the eye: " + string.Join(", ", byDistance.Select(kv => $"{kv.Key}-{kv.Key + 10}: {kv.Value}")));
        foreach (var (k, e) in byMesh.OrderByDescending(kv => kv.Value.front).Take(args.Length > 2 ? int.Parse(args[2]) : 40))
            Console.WriteLine($"{k,-36} {e.count,5} ({e.visible,4} in view) x {e.tris,5}: front {e.front,6} ({100.0 * e.front / front:0.0}%), back {e.back,6} (sent {e.otherBack,6})");
        return 0;
    }
}
