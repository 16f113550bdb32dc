/*
 * Replays a recorded input script against the main scene and reports how one item changes over the
 * final steps. Environment variables supply the script, the item id, an optional profile and how
 * many four-line chunks to trace. Everything before those chunks runs in one go, then each chunk
 * runs alone with a state line logged after it. The run ends in Assert.Fail, which carries the log
 * out as the failure message.
 */
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.ui;
using Kestrove.Game.profile;
namespace Kestrove.Game.Tests;
public class ZzDebugTests : CityTest
{
    [Fact]
    public void Replay()
    {
        var script = Environment.GetEnvironmentVariable("ZZ_SCRIPT")!;
        var profile = Environment.GetEnvironmentVariable("ZZ_PROFILE");
        int id = int.Parse(Environment.GetEnvironmentVariable("ZZ_ID")!);
        int back = int.Parse(Environment.GetEnvironmentVariable("ZZ_BACK") ?? "4");
        if (!string.IsNullOrEmpty(profile)) File.Copy(profile, ProfilePath, true);
        // Ties game time to the engine clock, so it advances with the replayed frames rather than
        // real time; with no current runtime the offset is 0.
        Utils.Clock = () => Utils.FromUnixTime(1773480600).AddSeconds(Kestrove.Engine.SceneGraph.Runtime.Current?.Clock.Time ?? 0);
        var lines = File.ReadAllLines(script).Where(l => !l.StartsWith("#") && !l.StartsWith("clock")).ToList();
        // The seed goes to StartWorld, so its line is then dropped and doesn't count towards the
        // chunks.
        int seed = int.Parse(lines.First(l => l.StartsWith("seed")).Split(' ')[1]);
        lines = lines.Where(l => !l.StartsWith("seed")).ToList();
        StartWorld(seed);
        Host.LoadScene(Kestrove.Content.Scenes.MainScene.Name);
        var log = new List<string>();
        string State(string tag)
        {
            var items = GameItemManager.Instance!.items;
            // A missing id leaves the item null, and its fields print blank.
            items.TryGetValue(id, out var it);
            var tap = EventManager.Instance!.tapItem;
            var rec = GameDataManager.Instance.KestroveData.Buildings.FirstOrDefault(b => b.Id == id);
            return $"{tag}: item={it?.Id} type={it?.ItemType} cfg={it?.ConfigId} start={it?.StartNode} origin={it?.originNode} newbie={it?.IsNewbie} destroyed={it?.IsDestroyed} rec={(rec == null ? "none" : rec.StartNode.ToString())} tap={tap?.Id} mode={EventManager.Instance.Mode} popups={string.Join(",", UIManager.instance!.ShowDict.Keys)}";
        }
        int cut = lines.Count - back * 4;
        Host.RunScript(string.Join("\n", lines.Take(cut)));
        log.Add(State("before"));
        for (int i = cut; i < lines.Count; i += 4)
        {
            var chunk = lines.Skip(i).Take(4).ToList();
            Host.RunScript(string.Join("\n", chunk));
            log.Add(string.Join(";", chunk) + " => " + State("after"));
        }
        Assert.Fail(string.Join("\n", log));
    }
}
