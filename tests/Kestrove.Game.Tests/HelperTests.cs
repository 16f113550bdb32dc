/*
 * Pins down the exact results of the shared helpers: text, hash, number and time conversion, layer
 * masks, ground rays, the slow tick and scene object lookup. The pure helpers are called directly,
 * while the ray test starts a city and the tick and scene object tests start a bare world. In
 * those two, time moves just when Host.Step is called, so the order of steps and checks matters.
 * Ticker records its callbacks as a list of words, which lets a test compare both their order and
 * their number.
 */
using System.Numerics;
using System.Text;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;

namespace Kestrove.Game.Tests;

/// <summary>The shared helpers, the slow tick and the city layers.</summary>
public class HelperTests : CityTest
{
    /// <summary>
    /// Minutes are not carried into hours: 6000 seconds are 100 times 60 and give "100:00". 69
    /// seconds split into 1 minute and 9 seconds, and both parts get their leading zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(59, "00:59")]
    [InlineData(69, "01:09")]
    [InlineData(307, "05:07")]
    [InlineData(600, "10:00")]
    [InlineData(6000, "100:00")]
    public void TimeToM_S_writes_minutes_and_seconds_with_a_leading_zero_up_to_9(int seconds, string text) =>
        Assert.Equal(text, Util.TimeToM_S(seconds));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("城市", "f7d29dfae05b5d049b64b040b14d9a00")]
    public void md5_and_HashToMD5Hex_give_the_same_lower_case_digits_of_the_UTF8_bytes(string text, string hex)
    {
        Assert.Equal(hex, Util.md5(text));
        Assert.Equal(hex, Util.HashToMD5Hex(text));
    }

    [Fact]
    public void md5file_hashes_the_bytes_and_reports_a_failure_with_its_cause()
    {
        var path = Path.Combine(DataDir, "f.txt");
        // Written without a byte order mark. The mark would add three bytes to the file, and its
        // hash would no longer match that of the plain text.
        File.WriteAllText(path, "abc", new UTF8Encoding(false));
        Assert.Equal(Util.md5("abc"), Util.md5file(path));
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file(Path.Combine(DataDir, "missing.txt")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    /// <summary>
    /// The two checks differ in both directions. Empty text passes IsNumber but not IsNumeric,
    /// while "½" passes IsNumeric but not IsNumber. Signs and spaces fail both, so neither check
    /// can stand in for parsing a signed number.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("0123", true, true)]
    [InlineData("12a", false, false)]
    [InlineData("-1", false, false)]
    [InlineData(" 1", false, false)]
    [InlineData("١٢٣", false, true)] // Arabic-Indic digits
    [InlineData("½", false, true)]
    public void IsNumber_takes_only_ASCII_digits_and_IsNumeric_any_number_character(string text, bool isNumber, bool isNumeric)
    {
        Assert.Equal(isNumber, Util.IsNumber(text));
        Assert.Equal(isNumeric, Util.IsNumeric(text));
    }

    /// <summary>
    /// Values are handed out by the position of the match, not by the digit in the braces:
    /// "{0}{0}{0}" takes A, B and C in turn.
    /// </summary>
    [Theory]
    [InlineData("no places", "no places")]
    [InlineData("Level {0}!", "Level A!")]
    [InlineData("{0}/{1} and {2}", "A/B and C")]
    [InlineData("{0}{0}{0}", "ABC")]
    public void GetStringReplace_fills_the_matches_left_to_right(string text, string expected) =>
        Assert.Equal(expected, Util.GetStringReplace(text, new[] { "A", "B", "C" }, @"\{\d\}"));

    [Fact]
    public void GetStringReplace_inserts_values_as_written_and_leaves_places_without_a_value()
    {
        // In a regex replacement pattern "$1" would mean a captured group, so the value has to go
        // in literally. With one value for two places, the second place keeps its text.
        Assert.Equal("cost $1 and {1}", Util.GetStringReplace("cost {0} and {1}", new[] { "$1" }, @"\{\d\}"));
    }

    [Fact]
    public void Text_and_number_helpers()
    {
        Assert.Equal("S2VzdHJvdmUg5Z+O5biC", Util.Encode("Kestrove 城市"));
        Assert.Equal("Kestrove 城市", Util.Decode(Util.Encode("Kestrove 城市")));
        Assert.Equal("a\nb\\", Util.GetStringLine("a\\nb\\"));
        // ClientValue divides by 100 and SeverValue multiplies by 100 and drops the rest: 1.239
        // becomes 123.9 and then 123.
        Assert.Equal((0.37f, 123), (Util.ClientValue(37), Util.SeverValue(1.239f)));
        Assert.Equal((12, 9_000_000_000L, 2.12f), (Util.Int("12"), Util.Long("9000000000"), Util.Float(2.125)));
        // Truncation goes towards zero: -3.9 becomes -3, where rounding down would give -4.
        Assert.Equal(-3, Util.SeverValue(-0.039f));
    }

    [Fact]
    public void Unix_time_runs_from_the_epoch_on_the_local_clock()
    {
        long t = Utils.UnixTimestamp(FixedNow);
        Assert.Equal(FixedNow, Utils.FromUnixTime(t));
        Assert.Equal(0, Utils.UnixTimestamp(Utils.LocalEpoch));
        Assert.Equal(t, Utils.UnixTimestamp()); // the fixed clock of the tests
        // Fractions of a second are dropped, not rounded: 1.9 seconds later counts as 1. The round
        // trip above therefore holds for a time of whole seconds.
        Assert.Equal(1, Utils.UnixTimestamp(FixedNow.AddSeconds(1.9)) - t);
    }

    [Fact]
    public void Layers_are_named_and_their_masks_are_distinct()
    {
        Assert.Equal(Global.LayerGameItem, Layers.NameToLayer("BaseItemCollider"));
        Assert.Equal(Global.LayerRoad, Layers.NameToLayer("RoadCollider"));
        Assert.Equal(Global.LayerGround, Layers.NameToLayer("GroundCollider"));
        // A mask of zero would match no layer, and two equal masks would let a ray meant for one
        // kind of collider hit another.
        var masks = new[] { Global.LayerMaskGameItemCollider, Global.LayerMaskGameRoadCollider, Global.LayerMaskGroundCollider };
        Assert.All(masks, m => Assert.NotEqual(0, m));
        Assert.Equal(3, masks.Distinct().Count());
    }

    [Fact]
    public void A_ground_ray_that_misses_returns_the_infinity_vector_and_one_that_hits_returns_the_point()
    {
        StartCity();
        var centre = new Vector2(640, 360);
        var hit = Utils.TryGetRaycastHitGround(centre);
        Assert.True(Vector3.Distance(hit, new Vector3(140, 0, 106)) < 0.5f, hit.ToString());
        // The same ray that hits the ground finds no item, since the layer mask decides what a ray
        // can meet. The item ray reports a miss as null, unlike the ground ray, which returns the
        // infinity vector.
        Assert.Null(Utils.TryGetRaycastHitGameItem(centre));

        Camera.Main!.Transform.LocalEulerAngles = new Vector3(-30, 0, 0); // looking at the sky
        var miss = Utils.TryGetRaycastHitGround(centre);
        Assert.True(Global.IsInfinity(miss));
        Assert.Equal(Global.PositiveInfinityVector, miss);
    }

    private sealed class Ticker : BaseBehaviour
    {
        public readonly List<string> Steps = new();
        public override void OnAwake() => Steps.Add("awake");
        public override void OnStart() => Steps.Add("start");
        public override void OnUpdate() => Steps.Add("update");
        public override void OnLowUpdate() => Steps.Add("low");
        public override void OnDispose() => Steps.Add("dispose");
    }

    [Fact]
    public void The_slow_tick_runs_once_per_frame_at_most_and_keeps_the_overshoot()
    {
        // Half a second per frame is longer than two slow periods of 0.2 s, yet one "low" is
        // expected per frame. The expected interval fits a countdown: 0.2 - 0.5 + 0.2 = -0.1, so
        // the overshoot is carried into the next period.
        StartWorld();
        Host.FixedDeltaTime = 0.5f;
        var t = new SceneObject("t").AddComponent<Ticker>();
        Assert.Equal(new[] { "awake" }, t.Steps);

        Host.Step();
        Assert.Equal(new[] { "awake", "start", "update", "low" }, t.Steps);
        Assert.Equal(-0.1f, t.interval, 4);

        Host.Step();
        Assert.Equal(2, t.Steps.Count(s => s == "low"));

        Host.FixedDeltaTime = 0.03f;
        var slow = new SceneObject("slow").AddComponent<Ticker>();
        // Seven frames of 0.03 s make 0.21 s, the first total above 0.2. The eighth reaches 0.24
        // s, too early for a second slow tick.
        Host.Step(8);
        Assert.Equal(8, slow.Steps.Count(s => s == "update"));
        Assert.Equal(1, slow.Steps.Count(s => s == "low")); // 0.2 s had passed after the seventh frame

        SceneObject.Destroy(t.SceneObject);
        Host.Step();
        Assert.Equal("dispose", t.Steps[^1]);
    }

    [Fact]
    public void Scene_object_helpers()
    {
        StartWorld();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.SetParent(root);
        var b = new SceneObject("b");
        b.SetParent(a);
        var box = b.AddComponent<BoxCollider>();
        var hidden = new SceneObject("deep");
        hidden.SetParent(b);
        hidden.SetActive(false);

        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Null(Util.Child(root, "a/x"));
        Assert.Null(Util.Child(null, "a"));
        Assert.Same(box, Util.Get<BoxCollider>(root, "a/b"));
        // Peer searches among the children of the object's own parent, so an object can find
        // itself. GetChild searches through deeper levels by name, and being inactive does not
        // hide an object from either.
        Assert.Same(hidden, Util.Peer(hidden, "deep"));
        Assert.Same(hidden, Util.GetChild(root, "deep"));

        Util.ClearChild(a);
        Assert.Same(b, Util.Child(root, "a/b")); // destruction waits for the end of the frame
        Host.Step();
        Assert.Equal(0, a.ChildCount);

        // With IsClear false the object is detached and switched off but stays alive, which is why
        // it can be passed in again. With IsClear true it counts as destroyed at once, without a
        // step in between.
        Util.DeleteSceneObject(a, IsClear: false);
        Assert.Null(a.Parent);
        Assert.False(a.ActiveSelf);
        Util.DeleteSceneObject(a, IsClear: true);
        Assert.True(a.IsDestroyed);
    }
}
