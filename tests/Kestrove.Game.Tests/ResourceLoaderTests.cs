/*
 * Checks that UI templates load into a parent stretched and unscaled, and that ResourceManager
 * answers queued requests for bundles and text files read from DataDir. The constructor registers
 * the templates under paths that the bundle files written by WriteBundle list line by line. The
 * asynchronous tests start a world, write their file if they need one, then queue requests whose
 * callbacks record what they receive. RunUntil steps the host until those callbacks have run, and
 * only then are the answers, the task lists and the log examined.
 */
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.config;
using Kestrove.Game.core;

namespace Kestrove.Game.Tests;

/// <summary>UI templates loaded into a parent, and the bundle request queue over local files.</summary>
public class ResourceLoaderTests : CityTest
{
    private const string PanelPath = "Tests/UI/OffsetPanel";

    public ResourceLoaderTests()
    {
        // A template whose own rectangle is neither stretched nor at unit scale.
        Resources.RegisterTemplate(PanelPath, () =>
        {
            var o = new SceneObject("OffsetPanel");
            o.MakeRect().Place(new Vector2(0.5f, 0.5f), new Vector2(40, 30), new Vector2(100, 50));
            o.Transform.LocalScale = new Vector3(2, 2, 2);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            return o;
        });
        // Tests/Bundle/Missing is deliberately not registered, so listing it in a bundle file
        // gives the warning the sharing test looks for.
        Resources.RegisterTemplate("Tests/Bundle/Alpha", () => new SceneObject("Alpha"));
        Resources.RegisterTemplate("Tests/Bundle/Beta", () => new SceneObject("Beta"));
    }

    [Fact]
    public void LoadUIPrefab_fills_the_parent_at_scale_one_and_a_missing_template_logs_and_gives_nothing()
    {
        StartCity();
        var parent = new SceneObject("Host");
        parent.SetParent(World.Find("Canvas/GameUI"));
        parent.MakeRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));

        var obj = ResourceManager.Instance.LoadUIPrefab(PanelPath, parent)!;

        Assert.Same(parent, obj.Parent);
        // The template carries scale 2, a 30 degree turn and an offset of (40, 30), so each of the
        // three values shows that something was reset.
        Assert.Equal((Vector3.One, Quaternion.Identity, Vector3.Zero), (obj.Transform.LocalScale, obj.Transform.LocalRotation, obj.Transform.LocalPosition));
        // The size is the parent's 400 by 300, not the template's own 100 by 50.
        Assert.Equal(new Vector2(400, 300), obj.RectTransform!.Rect.Size);
        Assert.Equal(parent.RectTransform!.CanvasRect, obj.RectTransform.CanvasRect);

        Assert.Null(ResourceManager.Instance.LoadUIPrefab("Prefabs/UI/Nothing", parent));
        Assert.True(Log.Contains("UI 文件Prefabs/UI/Nothing不存在~", LogSeverity.Error));
        // Without this, the message logged by the call above would satisfy the check on
        // Util.LoadUIPrefab.
        Log.ClearRecent();
        Assert.Null(Util.LoadUIPrefab("Prefabs/UI/Nothing", parent));
        Assert.True(Log.Contains("UI 文件Prefabs/UI/Nothing不存在~", LogSeverity.Error));
        var plain = Util.LoadUIPrefab(PanelPath, parent)!;
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
    }

    /// <summary>
    /// Builds the same platform path under DataDir that a request for this bundle resolves to, so
    /// it has to run before the request is made.
    /// </summary>
    private void WriteBundle(string name, params string[] lines)
    {
        var rel = PublicConst.GetPlatformFolder(PublicConst.STR_UIPREFABS_FOLDER + name + PublicConst.STR_RESOURCE_POSTNAME);
        var path = Path.Combine(DataDir, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(path, lines);
    }

    /// <summary>
    /// Record equality compares Params by reference, so two deliveries with equal contents in
    /// different arrays are unequal.
    /// </summary>
    private sealed record Delivery(object? Obj, string Name, object?[]? Params);

    /// <summary>
    /// Gives up after 600 frames. The one millisecond sleep leaves time for file work that runs
    /// outside the frame. The condition is evaluated several times per frame, so it must have no
    /// side effects.
    /// </summary>
    private void RunUntil(Func<bool> done, Func<string>? state = null)
    {
        for (int i = 0; i < 600 && !done(); i++)
        {
            Host.Step();
            if (!done()) Thread.Sleep(1);
        }
        Assert.True(done(), "the download never finished (" + state?.Invoke() + "); log:\n" + string.Join("\n", Log.Recent.TakeLast(8).Select(e => e.Message)));
    }

    [Fact]
    public void Requests_of_one_bundle_share_one_download_and_are_all_answered()
    {
        StartWorld();
        WriteBundle("tests", "# test bundle", "Tests/Bundle/Alpha", "", "Tests/Bundle/Beta", "Tests/Bundle/Missing");
        var rm = ResourceManager.Instance;
        var got = new List<Delivery>();

        rm.LoadAsyncUiResource("tests/Alpha", (o, n, p) => got.Add(new Delivery(o, n, p)), "first");
        // The segment after the object name plays no part: this asks for Beta in bundle tests.
        rm.LoadAsyncUiResource("tests/Beta/ignored", (o, n, p) => got.Add(new Delivery(o, n, p)), "second");
        rm.LoadAsyncUiResource("tests/Gamma", (o, n, p) => got.Add(new Delivery(o, n, p)));

        // No frame has run yet, so all three requests are still waiting on the one task for bundle
        // tests.
        var task = Assert.Single(rm.m_DownTaskList);
        Assert.Equal(3, task.requests.Count);
        RunUntil(() => got.Count == 3, () => string.Join(",", got.Select(d => d.Name + "=" + d.Obj)));

        Assert.Equal(new[] { "Alpha", "Beta", "Gamma" }, got.Select(d => d.Name));
        Assert.Equal("Tests/Bundle/Alpha", Assert.IsType<Template>(got[0].Obj).Path);
        Assert.Equal(new object?[] { "first" }, got[0].Params);
        Assert.Equal("Tests/Bundle/Beta", Assert.IsType<Template>(got[1].Obj).Path);
        Assert.IsType<ResourceBundle>(got[2].Obj); // the bundle lacks it: the caller gets the bundle
        Assert.True(Log.Contains("Load Null ####"));
        Assert.True(Log.Contains("Tests/Bundle/Missing", LogSeverity.Warning));

        // RunUntil stops as soon as the third answer arrives; one more frame lets the finished
        // task leave both lists.
        Host.Step();
        Assert.Empty(rm.m_DownTaskList);
        Assert.Empty(rm.m_listDelete);
        Assert.Same(got[0].Obj, rm.GetLocalObject("tests/Alpha"));

        // Cached now: answered at once, without a download.
        Delivery? again = null;
        rm.LoadAsyncUiResource("tests/Alpha", (o, n, p) => again = new Delivery(o, n, p));
        // No frame is stepped in between, so the callback must have run inside the call itself.
        Assert.NotNull(again);
        Assert.Same(got[0].Obj, again!.Obj);
        Assert.Empty(rm.m_DownTaskList);
        Assert.True(Log.Contains("m_mapSources.ContainsKey(request.filename) True"));
    }

    [Fact]
    public void A_bundle_that_cannot_be_read_answers_every_request_with_nothing_and_Failure()
    {
        StartWorld();
        var rm = ResourceManager.Instance;
        var got = new List<Delivery>();
        rm.LoadAsyncArtResource("nowhere/Thing", (o, n, p) => got.Add(new Delivery(o, n, p)), new object?[] { 1, 2 });
        RunUntil(() => got.Count == 1);
        // The received array is copied into the expected value because arrays compare by
        // reference; this line therefore checks object and name, and the next one the contents.
        Assert.Equal(new Delivery(null, "Thing", null) with { Params = got[0].Params }, got[0]);
        // The status takes the place of the caller's own parameters 1 and 2.
        Assert.Equal(new object?[] { (int)DownloadTaskStatus.Failure }, got[0].Params);
        Assert.True(Log.Contains("download failed", LogSeverity.Error));
    }

    [Fact]
    public void A_text_request_gets_the_text_and_its_serial_number()
    {
        StartWorld();
        Directory.CreateDirectory(Path.Combine(DataDir, "notes"));
        // The leading character is a byte order mark, which must not reach the callback.
        File.WriteAllText(Path.Combine(DataDir, "notes", "hello.txt"), "\uFEFFhello there");
        string? text = null;
        object?[]? ps = null;
        var rm = ResourceManager.Instance;
        rm.StartRoutine(rm.LoadTextAsset("notes/hello.txt", new RequestTextasset { nSN = 42, EventReady = (t, p) => { text = t; ps = p; } }));
        RunUntil(() => text != null);
        Assert.Equal("hello there", text);
        Assert.Equal(new object?[] { 42 }, ps);

        // This request has no callback, so the log is the one place where the missing file can be
        // seen.
        rm.StartRoutine(rm.LoadTextAsset("notes/none.txt", new RequestTextasset()));
        RunUntil(() => Log.Contains("notes/none.txt  WWW error: "));
    }

    [Theory]
    [InlineData("ui/Panel", "ui", "Panel")]
    [InlineData("ui/Panel/rest", "ui", "Panel")]
    [InlineData("single", "single", "single")]
    public void Request_names_split_into_bundle_and_object(string name, string bundle, string obj) =>
        Assert.Equal((bundle, obj), ResourceManager.SplitRequestName(name));
}
