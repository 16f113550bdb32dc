/*
 * Checks how ResourceManager turns "|"-separated text into typed rows. Table() puts two
 * description lines and a header in front of the data lines. The parsing tests hand such text
 * straight to ParseTable, while the file tests call StartWorld first and then read files under
 * DataDir/template through GetTemplate. SampleRow receives the cells, and its initial values show
 * whether a field was written. GetAllTemplate refills lists shared by the whole process, so a test
 * that calls it with its own table must reload the shipped ones before it ends.
 */
using System.Text;
using Kestrove.Game.config;

namespace Kestrove.Game.Tests;

/// <summary>A row type with every kind of field the loader supports, and one it does not.</summary>
public class SampleRow : BaseTemplate
{
    /// <summary>
    /// Enum cells carry the number: the cell 2 in Body must come out as Big.
    /// </summary>
    public enum Kind { None = 0, Big = 2 }

    [TemplateProperty("Id")] public int Id;
    /// <summary>
    /// The line "4" must give "" here and not "unset", so a missing cell still overwrites the
    /// initial value.
    /// </summary>
    [TemplateProperty("name")] public string name = "unset";
    [TemplateProperty("rate")] public float rate;
    [TemplateProperty("share")] public double share;
    [TemplateProperty("kind")] public Kind kind;
    [TemplateProperty("ids")] public int[] ids = Array.Empty<int>();
    [TemplateProperty("tags")] public string[] tags = Array.Empty<string>();
    [TemplateProperty("weights")] public float[] weights = Array.Empty<float>();
    [TemplateProperty("flag")] public bool flag;
    /// <summary>
    /// The header has a column of this very name and Body fills it with 9, yet -5 must survive:
    /// without the attribute a matching name binds nothing.
    /// </summary>
    public int notBound = -5;
}

/// <summary>The "|" table format: lines, header binding, cell conversion, files and where they are read from.</summary>
public class TableLoaderTests : CityTest
{
    private const string Header = "Id|name|rate|share|kind|ids|tags|weights|flag|notBound";
    /// <summary>
    /// The second line has all ten cells, eight of them empty, so it covers empty cells rather than
    /// missing ones.
    /// </summary>
    private const string Body = "7|Cottage|1.5|-2e-1|2|1,2,x|a,,b|0.5,1|1|9\n8|Villa||||||||";

    private static string Table(string body = Body, string header = Header) => "descriptions\ntypes\n" + header + "\n" + body;

    public static TheoryData<string, string> Encodings => new()
    {
        { "LF", "\n" }, { "CR", "\r" }, { "CRLF", "\r\n" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Files_with_and_without_byte_order_mark_and_any_line_break_give_the_same_rows(string what, string newline)
    {
        StartWorld();
        // The extra break at the end must not count as a line, so two rows are still expected.
        var text = Table().Replace("\n", newline) + newline;
        var plain = ParseFile(Encoding.UTF8.GetBytes(text));
        var withBom = ParseFile(new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(text)).ToArray());

        foreach (var rows in new[] { plain, withBom })
        {
            Assert.True(rows.Count == 2, what);
            var r = rows[0];
            Assert.Equal((7, "Cottage", 1.5f, -0.2, SampleRow.Kind.Big), (r.Id, r.name, r.rate, r.share, r.kind));
            // The piece "x" is no integer and becomes 0 but keeps its place, so the array still
            // has three entries.
            Assert.Equal(new[] { 1, 2, 0 }, r.ids);
            Assert.Equal(new[] { "a", "", "b" }, r.tags);
            Assert.Equal(new[] { 0.5f, 1f }, r.weights);
            Assert.False(r.flag); // a type the loader does not bind
            Assert.Equal(-5, r.notBound);
            var empty = rows[1];
            Assert.Equal((8, "Villa", 0f, 0.0), (empty.Id, empty.name, empty.rate, empty.share));
            Assert.Equal(new[] { 0 }, empty.ids); // an empty cell is one empty piece
            Assert.Equal(new[] { "" }, empty.tags);
        }
    }

    /// <summary>
    /// Each call overwrites the same sample.txt, so the rows must be read before the next call, as
    /// the return does.
    /// </summary>
    private List<SampleRow> ParseFile(byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "template"));
        File.WriteAllBytes(Path.Combine(DataDir, "template", "sample.txt"), bytes);
        return ResourceManager.Instance.GetTemplate<SampleRow>("sample");
    }

    [Theory]
    [InlineData(new byte[] { 0x49, 0x64 })]
    [InlineData(new byte[0])]
    public void A_file_shorter_than_three_bytes_has_no_rows(byte[] bytes)
    {
        StartWorld();
        Assert.Empty(ParseFile(bytes));
    }

    /// <summary>
    /// Data starts on the fourth line. The cases end right after the header, after the header's
    /// line break, and before any header.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nId|name")]
    [InlineData("a\nb\nId|name\n")]
    [InlineData("only one line")]
    public void A_table_without_data_lines_is_empty(string text) => Assert.Empty(ResourceManager.ParseTable<SampleRow>(text));

    [Fact]
    public void A_final_line_break_adds_no_row_but_an_empty_line_inside_is_a_row_of_defaults()
    {
        var rows = ResourceManager.ParseTable<SampleRow>(Table("1|a\n\n2|b\n"));
        Assert.Equal(new[] { (1, "a"), (0, ""), (2, "b") }, rows.Select(r => (r.Id, r.name)));
    }

    [Fact]
    public void Lines_shorter_than_the_header_read_their_missing_cells_as_empty_and_longer_ones_drop_the_rest()
    {
        // The header has ten cells and the last line twelve, so "extra" and "cells" have no column
        // to go to.
        var rows = ResourceManager.ParseTable<SampleRow>(Table("3|short\n4\n5|long|1|1|0|1|t|1|0|0|extra|cells"));
        Assert.Equal(new[] { (3, "short", 0f), (4, "", 0f), (5, "long", 1f) }, rows.Select(r => (r.Id, r.name, r.rate)));
        Assert.Equal(new[] { 0 }, rows[1].ids);
    }

    /// <summary>
    /// "1.5" is not cut to 1, and 99999999999, too large for an int, gives 0 instead of an
    /// exception or a clamped value.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("-3", -3)]
    [InlineData(" 5", 5)]
    [InlineData("5 ", 5)]
    [InlineData("+7", 7)]
    [InlineData("12ab", 0)]
    [InlineData("1.5", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void Integer_cells_take_digits_with_sign_and_blanks_and_anything_else_gives_0(string cell, int expected) =>
        Assert.Equal(expected, ResourceManager.ParseTable<SampleRow>(Table(cell + "|x"))[0].Id);

    /// <summary>
    /// "1,5" must not be read as 15 or 1.5, and the words for infinity and not-a-number are refused
    /// although .NET can parse them.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("-1e2", -100f)]
    [InlineData("3", 3f)]
    [InlineData("1,5", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("fast", 0f)]
    public void Float_cells_take_a_point_sign_and_exponent_and_anything_else_gives_0(string cell, float expected) =>
        Assert.Equal(expected, ResourceManager.ParseTable<SampleRow>(Table("1|x|" + cell))[0].rate);

    [Fact]
    public void Header_cells_bind_exactly_and_the_first_of_two_equal_cells_wins()
    {
        // The blank after "Id" breaks the match, so Id stays 0 although its cell holds 1.
        var rows = ResourceManager.ParseTable<SampleRow>(Table("1|first|second", "Id |name|name"));
        Assert.Equal((0, "first"), (rows[0].Id, rows[0].name));
    }

    [Fact]
    public void City_task_number_columns_bind_only_with_their_leading_blank()
    {
        const string withBlank = "Id|name|info1|condition1| number1|info2|condition2| number2|info3|condition3| number3|item|icon|info";
        var bound = ResourceManager.ParseTable<citydailyConfig>("a\nb\n" + withBlank + "\n1|T|i1|house|than:10|i2|road|3|i3|item|2:5|999:10|ic|info");
        Assert.Equal(("than:10", "3", "2:5"), (bound[0].number1, bound[0].number2, bound[0].number3));

        // Only the blanks are removed here. The item cell still arriving as "999:10" shows that
        // unmatched columns do not shift the others.
        var unbound = ResourceManager.ParseTable<citydailyConfig>("a\nb\n" + withBlank.Replace(" number", "number") + "\n1|T|i1|house|than:10|i2|road|3|i3|item|2:5|999:10|ic|info");
        Assert.Equal(("", "", ""), (unbound[0].number1, unbound[0].number2, unbound[0].number3));
        Assert.Equal("999:10", unbound[0].item);
    }

    [Fact]
    public void A_copy_of_a_table_in_the_data_folder_wins_over_the_shipped_one()
    {
        StartWorld();
        var shipped = ResourceManager.Instance.GetTemplate<houseConfig>("house");
        Assert.True(shipped.Count > 30);
        Assert.StartsWith("file://", ResourceManager.GetFilePath("template/house.txt"));

        Directory.CreateDirectory(Path.Combine(DataDir, "template"));
        File.WriteAllText(Path.Combine(DataDir, "template", "house.txt"), "x\ny\nId|name|type|level\n9001|Test Hut|1|1\n");

        // When DataDir starts with a slash this location has four in a row, a form LocationToPath
        // must also undo.
        Assert.Equal("file:///" + DataDir + "/template/house.txt", ResourceManager.GetFilePath("template/house.txt"));
        // The copy replaces the whole table and is not merged with it: one row is left of more
        // than 30.
        var rows = ResourceManager.Instance.GetTemplate<houseConfig>("house");
        Assert.Equal((9001, "Test Hut"), (Assert.Single(rows).Id, rows[0].name));

        try
        {
            ResourceManager.Instance.GetAllTemplate();
            Assert.Single(DateManager.DateMgr.AllhomeData);
            Assert.True(DateManager.DateMgr.AllItemData.Count >= 6, "the other tables still come from the shipped files");
        }
        finally
        {
            // The tables are process-wide: leave the shipped ones for whoever runs next.
            File.Delete(Path.Combine(DataDir, "template", "house.txt"));
            // The copy has to be deleted first, or this reload would pick it again.
            ResourceManager.Instance.GetAllTemplate();
        }
    }

    [Fact]
    public void A_table_that_cannot_be_read_gives_an_empty_list_and_a_warning()
    {
        StartWorld();
        // A failed read does not throw; the caller gets an empty list, and only the log names the
        // table.
        Assert.Empty(ResourceManager.Instance.GetTemplate<houseConfig>("no_such_table"));
        Assert.True(Kestrove.Engine.Services.Log.Contains("no_such_table", Kestrove.Engine.Services.LogSeverity.Warning));
    }

    /// <summary>
    /// A rooted path keeps exactly one leading slash, whether three or four follow "file:", a drive
    /// letter keeps none, and text without the prefix passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/x/template/house.txt", "/tmp/x/template/house.txt")]
    [InlineData("file:////tmp/x/a.txt", "/tmp/x/a.txt")]
    [InlineData("file:///C:/Users/a.txt", "C:/Users/a.txt")]
    [InlineData("/plain/path.txt", "/plain/path.txt")]
    public void Locations_turn_back_into_file_paths(string location, string path) =>
        Assert.Equal(path, ResourceManager.LocationToPath(location));
}
