/*
 * Covers the input facade and the seeded random source. Input is fed through the host between
 * steps and read inside a frame by a probe behaviour, which writes one line per frame for
 * comparison. The random tests mostly build sources of their own with fixed seeds, so their
 * statistical checks give the same result on each run. Dice and Time are read as facades over the
 * fixture's world, which has seed 7 and a step of 0.2 s.
 */
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Tests;

public class InputTests : EngineTest
{
    /// <summary>What a behaviour reads from the input facade during one frame.</summary>
    private sealed class InputProbe : Behaviour
    {
        public readonly List<string> Frames = new();
        protected internal override void OnFrame()
        {
            // Without a touch there is no primary one, so the phase reads "none".
            var phase = Input.Primary?.Phase.ToString() ?? "none";
            // Writes down, held and up as three fixed places, so "D--" is a press and "-H-" a
            // hold. The first frame of a press is down but not yet held.
            var flags = (Input.PointerDown ? "D" : "-") + (Input.PointerHeld ? "H" : "-") + (Input.PointerUp ? "U" : "-");
            Frames.Add($"{Input.TouchCount} {phase} {flags} {Input.PointerPosition.X},{Input.PointerPosition.Y}");
        }
    }

    [Fact]
    public void Touch_phases_follow_the_fed_pointer()
    {
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        Host.Step();                        // nothing
        Host.Press(new Vector2(10, 20));
        Host.Step();                        // began
        Host.Step();                        // still
        Host.Move(new Vector2(15, 20));
        Host.Step();                        // moved
        Host.Step();                        // still again
        // The release shows up as an Ended touch in the next frame, which still counts one touch.
        // After that the count is 0, but the pointer position stays where it was lifted.
        Host.Release();
        Host.Step();                        // ended
        Host.Step();                        // nothing
        Assert.Equal(new[]
        {
            "0 none --- 0,0",
            "1 Began D-- 10,20",
            "1 Stationary -H- 10,20",
            "1 Moved -H- 15,20",
            "1 Stationary -H- 15,20",
            "1 Ended --U 15,20",
            "0 none --- 15,20",
        }, probe.Frames);
    }

    [Fact]
    public void A_second_finger_silences_the_single_touch_queries()
    {
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        Host.Press(new Vector2(1, 1));
        Host.Step();
        // Adds one finger beside the fed pointer: the touch count becomes 2 and down, held and up
        // all read false, while the primary touch keeps its phases.
        World.Input.SetExtraTouches(1);
        Host.Move(new Vector2(5, 1));
        Host.Step();
        Host.Release();
        Host.Step();
        World.Input.SetExtraTouches(0);
        Host.Press(new Vector2(7, 7));
        Host.Step();
        // the finger that stays makes the lift a two-finger frame: no single-finger release
        Assert.Equal(new[] { "1 Began D-- 1,1", "2 Moved --- 5,1", "2 Ended --- 5,1", "1 Began D-- 7,7" }, probe.Frames);
    }

    [Fact]
    public void Touch_delta_and_keys_last_one_frame()
    {
        Host.Press(new Vector2(10, 10));
        Host.Step();
        Host.Move(new Vector2(13, 6));
        World.Input.PressKey(Key.Escape);
        World.Input.AddScroll(2);
        Host.Step();
        // The delta is the move since the last frame: 13 - 10 = 3 and 6 - 10 = -4.
        Assert.Equal(new Vector2(3, -4), Input.GetTouch(0).DeltaPosition);
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.Equal(2f, Input.ScrollDelta);
        Host.Step();
        Assert.False(Input.GetKeyDown(Key.Escape));
        Assert.Equal(0f, Input.ScrollDelta);
        Host.Release();
        // The first frame carries the Ended touch; only after the second are there no touches, so
        // index 0 is out of range.
        Host.Step(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Tap_and_drag_helpers_give_one_press_and_one_release()
    {
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        Host.Tap(new Vector2(4, 4));
        // Two steps place the moves at 5 and 10. With the press and the release the drag takes
        // four frames, after the two of the tap.
        Host.Drag(new Vector2(0, 0), new Vector2(10, 0), steps: 2);
        Assert.Equal(new[]
        {
            "1 Began D-- 4,4", "1 Ended --U 4,4",
            "1 Began D-- 0,0", "1 Moved -H- 5,0", "1 Moved -H- 10,0", "1 Ended --U 10,0",
        }, probe.Frames);
    }
}

public class RandomTests : EngineTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-123456)]
    public void Same_seed_gives_the_same_sequence(int seed)
    {
        var a = new RandomSource(seed);
        var b = new RandomSource(seed);
        for (int i = 0; i < 200; i++)
        {
            // Mixes the three kinds of draw, so the sources must also stay in step when integer
            // and float draws alternate.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Range(-2f, 2f), b.Range(-2f, 2f));
        }
    }

    [Fact]
    public void Different_seeds_and_reseeding()
    {
        var a = new RandomSource(1);
        var b = new RandomSource(2);
        var sa = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1 << 30)).ToList();
        var sb = Enumerable.Range(0, 20).Select(_ => b.Range(0, 1 << 30)).ToList();
        Assert.NotEqual(sa, sb);
        // Reseeding has to drop the position reached after 20 draws and start the sequence for
        // seed 2 from its beginning.
        a.Reseed(2);
        Assert.Equal(sb, Enumerable.Range(0, 20).Select(_ => a.Range(0, 1 << 30)));
    }

    [Fact]
    public void The_world_random_follows_the_world_seed()
    {
        var expected = new RandomSource(7); // the fixture's seed
        // Holds only while nothing else has drawn from the world's random source, since a single
        // extra draw would shift the sequence.
        for (int i = 0; i < 50; i++) Assert.Equal(expected.Range(0, 100), Dice.Range(0, 100));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 4)]
    [InlineData(-5, 5)]
    [InlineData(10, 13)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    public void Integer_draw_includes_the_lower_bound_and_excludes_the_upper(int min, int max)
    {
        var r = new RandomSource(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The widest range here has 10 values, so 2000 draws hit each of them. A full count shows
        // that both the lower bound and max - 1 can come up.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Integer_draw_over_the_whole_range_and_empty_ranges()
    {
        var r = new RandomSource(5);
        // The width of this range does not fit in an int, so it exercises a case where plain int
        // subtraction would overflow.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
        // An empty range gives back its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 3f)]
    [InlineData(100f, 100.5f)]
    public void Float_draw_stays_in_its_range_and_covers_it(float min, float max)
    {
        var r = new RandomSource(13);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            // The upper limit is the largest float below 1, so this checks that Value never
            // reaches 1.
            Assert.InRange(r.Value, 0f, 0.99999994f);
        }
        // Asks for draws within one percent of each end; for 100 to 100.5 that is within 0.005.
        Assert.True(lo < min + (max - min) * 0.01f && hi > max - (max - min) * 0.01f);
    }

    [Fact]
    public void Integer_draw_is_roughly_uniform()
    {
        var r = new RandomSource(17);
        var counts = new int[6];
        for (int i = 0; i < 60000; i++) counts[r.Range(0, 6)]++;
        // 60000 draws over 6 values average 10000 each, and the limits allow 5 percent either way.
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
    }

    [Fact]
    public void Time_facade_reads_the_world_clock()
    {
        Host.Step(3);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(0.6f, Time.Now, 4);
        Assert.Equal(0.2f, Time.DeltaTime, 5);
    }
}
