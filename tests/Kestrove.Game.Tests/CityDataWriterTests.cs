/*
 * Checks that CityDataWriter.Serialize produces the same bytes as Json.SerializeUtf8 for city
 * profiles. RandomCity builds profiles from a seeded Random, mixing ordinary values with awkward
 * strings, floats, nulls and extreme numbers, and AssertSameBytes runs both serializers on the
 * same object and compares the results. The engine serializer is the reference, so no expected
 * JSON is written down here. The last test saves one city repeatedly while changing it in between,
 * so that text kept from an earlier save would show up as a difference.
 */
using System.Numerics;
using System.Text;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>The profile writer gives exactly the engine serializer's bytes, also after changes between saves.</summary>
public class CityDataWriterTests
{
    /// <summary>
    /// Strings that exercise JSON escaping: quotes, backslashes, control characters, non-ASCII
    /// text, HTML-sensitive signs, a Unicode line separator and an unpaired surrogate.
    /// </summary>
    private static readonly string[] Texts =
    {
        "", "Kestrove", "say \"hi\"", "back\\slash", "line\nbreak\ttab", "\u0001bell", "城市", "🏙 city", "<b>&'</b>", "\u2028sep", "lone\uD800", "é",
    };

    /// <summary>
    /// Both zeros are listed because they compare equal yet differ in sign. The values around one
    /// million and the very small and very large ones probe number formatting, and the non-finite
    /// ones have no JSON number form.
    /// </summary>
    private static readonly float[] Floats =
    {
        0f, -0f, 1f, -1f, 0.5f, 90f, 270f, 1e-7f, 3.4e38f, -3.4e38f, 123456.7f, 999999f, 1e6f, -1e6f, 16777216f, 0.1f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon,
    };

    /// <summary>
    /// The draws come from the caller's generator in a fixed order, so a seed stands for one city.
    /// Adding, removing or reordering a draw changes what the seeds in the tests cover.
    /// </summary>
    private static CityData RandomCity(Random r, int buildings)
    {
        string T() => r.Next(6) == 0 ? null! : Texts[r.Next(Texts.Length)];
        float F() => r.Next(3) == 0 ? (float)(r.NextDouble() * 2000 - 1000) : Floats[r.Next(Floats.Length)];
        var d = new CityData
        {
            CreateTime = r.NextInt64(), CityID = T(), UserID = T(), Name = T(), Desc = T(), Avatar = r.Next(), Exp = -r.Next(),
            Level = r.Next(), Gold = int.MinValue, Greenback = int.MaxValue, signinTime = long.MinValue, Woods = r.Next(),
            taskData = r.Next(5) == 0 ? null! : new TaskData { Id = r.Next(), nowAmount3 = -7 },
        };
        for (int i = 0; i < buildings; i++)
        {
            var b = new BuildingData
            {
                Id = r.Next(), ConfigId = r.Next(-2, 900), Level = r.Next(5), Type = (GameItemType)r.Next(10), RoadType = (GameRoadType)r.Next(8),
                StartNode = new Vector2(F(), F()), ModelAngle = new Vector3(F(), F(), F()), ModelPos = new Vector3(F(), F(), F()), ModelScale = new Vector3(F(), F(), F()),
                Tasks = r.Next(8) == 0 ? null! : new List<BuildingTaskData>(),
            };
            // The null test sits in the loop condition, so a building whose Tasks came out null
            // gets no tasks, while the draw for n is still made.
            for (int k = 0, n = r.Next(3); b.Tasks != null && k < n; k++)
                b.Tasks.Add(new BuildingTaskData { AddTime = r.NextInt64(), ResType = (ResourceType)r.Next(5), Outputs = r.Next(), RemainingTime = r.Next(-3, 9) });
            // About one entry in thirty is null, so a null inside the list is compared too, not
            // just a null list.
            d.Buildings.Add(r.Next(30) == 0 ? null! : b);
        }
        return d;
    }

    private static void AssertSameBytes(CityData d)
    {
        var expected = Json.SerializeUtf8(d);
        var actual = CityDataWriter.Serialize(d).ToArray();
        Assert.True(expected.AsSpan().SequenceEqual(actual), "\nengine: " + Encoding.UTF8.GetString(expected) + "\nwriter: " + Encoding.UTF8.GetString(actual));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_writer_gives_the_engine_serializers_bytes_for_any_city(int seed)
    {
        Assert.True(CityDataWriter.ShapeKnown);
        AssertSameBytes(RandomCity(new Random(seed), 80));
        AssertSameBytes(new CityData());
        AssertSameBytes(new CityData { Buildings = null!, CityID = null! });
    }

    // Built in code: an attribute cannot carry half a character, it would arrive as replacement characters.
    public static TheoryData<int> HalfCharacters => new() { 0, 1, 2, 3 };

    private static readonly string[] s_halfCharacters =
    {
        "lone\uD800", "\uDC00first", "pair \uD83D\uDE00 and half \uD83D", "\uD800\uD800 two highs, \\ \"escapes\" \n and 城",
    };

    [Theory]
    [MemberData(nameof(HalfCharacters))]
    public void Half_a_character_is_written_as_the_replacement_character_the_engine_writes(int which)
    {
        var text = s_halfCharacters[which];
        // Guards the test data itself: the text must still hold a surrogate and no U+FFFD, or
        // finding U+FFFD after the round trip would prove nothing.
        Assert.True(text.Any(char.IsSurrogate) && !text.Contains('\uFFFD'));
        var d = new CityData { Name = text, Desc = text };
        AssertSameBytes(d);
        Assert.True(Json.Deserialize<CityData>(CityDataWriter.Serialize(d).Span)!.Name.Contains('\uFFFD'));
    }

    [Fact]
    public void Buildings_changed_between_saves_are_written_anew()
    {
        var r = new Random(9);
        var d = RandomCity(r, 40);
        // The steps below dereference list entries, so the null ones have to go first.
        d.Buildings.RemoveAll(b => b == null);
        AssertSameBytes(d);

        var b0 = d.Buildings[0];
        b0.Level++;
        AssertSameBytes(d);
        b0.ModelAngle = new Vector3(-0f, 0, 0); // the same value to "==", other digits
        AssertSameBytes(d);
        b0.ModelAngle = Vector3.Zero;
        AssertSameBytes(d);

        var withTasks = d.Buildings.First(b => b.Tasks is { Count: > 0 });
        withTasks.Tasks[0].RemainingTime += 5;
        AssertSameBytes(d);
        withTasks.Tasks.Add(new BuildingTaskData { ResType = ResourceType.PLANK, Outputs = 1 });
        AssertSameBytes(d);
        withTasks.Tasks = null!;
        AssertSameBytes(d);

        // Moved to the end, removed, replaced by a new record with the same id.
        var moved = d.Buildings[3];
        d.Buildings.RemoveAt(3);
        d.Buildings.Add(moved);
        d.Buildings.RemoveAt(1);
        // The removals at 3 and 1 left index 0 alone, so this replaces b0 with a different object
        // carrying its Id. Text looked up by Id alone would be stale here.
        d.Buildings[0] = new BuildingData { Id = d.Buildings[0].Id, Level = 4 };
        AssertSameBytes(d);
    }
}
