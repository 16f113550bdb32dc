/*
 * Defines the typed rows of the balance tables and the attribute that ties a field to a column.
 * For each table ResourceManager.ParseTable makes one row object per line after the header, and
 * its TableBinding fills the public annotated fields by reflection. DateManager then holds the
 * rows in file order, looks them up and splits the multi-value cells on demand, which is why those
 * cells stay raw strings here. A new column needs only an annotated public field of type int,
 * float, double, string or enum, or an array of one of the first four.
 */
namespace Kestrove.Game.config;

/// <summary>Names the column a field of a table row is read from.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplatePropertyAttribute : Attribute
{
    /// <summary>
    /// Fields without this attribute are skipped by the binding and keep their initial value.
    /// </summary>
    public TemplatePropertyAttribute(string strKey) { this.strKey = strKey; }

    /// <summary>
    /// Matched against the header cells by exact equality, so case and blanks count and the first
    /// of two equal headers wins. A key the header lacks gives column -1, which reads as an empty
    /// cell: 0 for numbers, "" for strings.
    /// </summary>
    public string strKey;
}

/// <summary>Base of every table row.</summary>
public class BaseTemplate
{
    /// <summary>
    /// Separate from the Id that derived rows declare: "id" and "Id" are different keys, and
    /// DateManager's lookups by id compare Id, not this field.
    /// </summary>
    [TemplateProperty("id")] public int id;
}

/// <summary>One building kind at one level (table "house"); roads have no row.</summary>
public class houseConfig : BaseTemplate
{
    [TemplateProperty("Id")] public int Id;
    [TemplateProperty("name")] public string name = "";
    [TemplateProperty("icon")] public string icon = "";
    [TemplateProperty("modle")] public string modle = "";
    /// <summary>
    /// Split by DateManager.GetIdList, where "0" means none. Pieces may not contain blanks: "101,
    /// 102" yields only 101.
    /// </summary>
    [TemplateProperty("nextId")] public string nextId = "";
    /// <summary>
    /// Rows at level 0 or 1 appear in GetHomeList; higher ones are reached through GetHomeNext,
    /// which needs type, level and Id to match together.
    /// </summary>
    [TemplateProperty("level")] public int level;
    /// <summary>
    /// Like the other int cells, this tolerates surrounding blanks, but "2.5", an empty cell or a
    /// number beyond the int range silently becomes 0.
    /// </summary>
    [TemplateProperty("price")] public int price;
    [TemplateProperty("time")] public int time;
    [TemplateProperty("productItem")] public string productItem = "";
    /// <summary>
    /// Position is the slot number: with "1,5,x", GetProductLimit gives 5 for slot 1 and null for
    /// slots 2 and 3. It splits without a null check, so the "" default matters for rows built in
    /// code.
    /// </summary>
    [TemplateProperty("productlimit")] public string productlimit = "";
    /// <summary>
    /// Paired by position with number in GetUpgradeCost: items "1,2,3" with numbers "50,x,70" cost
    /// (1, 50) and (3, 70). An item without a readable amount is dropped, so keep both lists
    /// equally long.
    /// </summary>
    [TemplateProperty("updateItem")] public string updateItem = "";
    [TemplateProperty("number")] public string number = "";
    [TemplateProperty("type")] public int type;
    [TemplateProperty("population")] public int population;
    /// <summary>
    /// Parsed culture-independently: "0.25" gives 0.25, while "0,25" gives 0.
    /// </summary>
    [TemplateProperty("addVal")] public float addVal;
    [TemplateProperty("exp")] public int exp;
    [TemplateProperty("makeValue")] public int makeValue;
    [TemplateProperty("electricValue")] public int electricValue;
    [TemplateProperty("waterValue")] public int waterValue;
    [TemplateProperty("limitlevel")] public int limitlevel;
    [TemplateProperty("electriCcost")] public int electriCcost;
    [TemplateProperty("waterCcost")] public int waterCcost;
    [TemplateProperty("fireSize")] public int fireSize;
    [TemplateProperty("gold")] public int gold;
    [TemplateProperty("buildingnumber")] public int buildingnumber;
}

/// <summary>One item (table "item"); ids are the resource type numbers.</summary>
public class itemConfig : BaseTemplate
{
    /// <summary>
    /// GetItemInfo returns the first row with a given Id, so a later duplicate is never found by
    /// it.
    /// </summary>
    [TemplateProperty("Id")] public int Id;
    [TemplateProperty("name")] public string name = "";
    [TemplateProperty("icon")] public string icon = "";
    [TemplateProperty("time")] public int time;
    [TemplateProperty("markId")] public int markId;
    [TemplateProperty("markNum")] public int markNum;
}

/// <summary>The sign-in calendar (table "signin"): day n pays numn units of item itemn.</summary>
public class signinConfig : BaseTemplate
{
    [TemplateProperty("Id")] public int Id;
    /// <summary>
    /// The binder fills one field from one column, hence a flat pair per day. Each half is found by
    /// its own key, so column order is free and a missing column leaves just that half at 0.
    /// </summary>
    [TemplateProperty("item1")] public int item1; [TemplateProperty("num1")] public int num1;
    [TemplateProperty("item2")] public int item2; [TemplateProperty("num2")] public int num2;
    [TemplateProperty("item3")] public int item3; [TemplateProperty("num3")] public int num3;
    [TemplateProperty("item4")] public int item4; [TemplateProperty("num4")] public int num4;
    [TemplateProperty("item5")] public int item5; [TemplateProperty("num5")] public int num5;
    [TemplateProperty("item6")] public int item6; [TemplateProperty("num6")] public int num6;
    [TemplateProperty("item7")] public int item7; [TemplateProperty("num7")] public int num7;
    [TemplateProperty("item8")] public int item8; [TemplateProperty("num8")] public int num8;
    [TemplateProperty("item9")] public int item9; [TemplateProperty("num9")] public int num9;
    [TemplateProperty("item10")] public int item10; [TemplateProperty("num10")] public int num10;
    [TemplateProperty("item11")] public int item11; [TemplateProperty("num11")] public int num11;
    [TemplateProperty("item12")] public int item12; [TemplateProperty("num12")] public int num12;
    [TemplateProperty("item13")] public int item13; [TemplateProperty("num13")] public int num13;
    [TemplateProperty("item14")] public int item14; [TemplateProperty("num14")] public int num14;
    [TemplateProperty("item15")] public int item15; [TemplateProperty("num15")] public int num15;
    [TemplateProperty("item16")] public int item16; [TemplateProperty("num16")] public int num16;
    [TemplateProperty("item17")] public int item17; [TemplateProperty("num17")] public int num17;
    [TemplateProperty("item18")] public int item18; [TemplateProperty("num18")] public int num18;
    [TemplateProperty("item19")] public int item19; [TemplateProperty("num19")] public int num19;
    [TemplateProperty("item20")] public int item20; [TemplateProperty("num20")] public int num20;
    [TemplateProperty("item21")] public int item21; [TemplateProperty("num21")] public int num21;
    [TemplateProperty("item22")] public int item22; [TemplateProperty("num22")] public int num22;
    [TemplateProperty("item23")] public int item23; [TemplateProperty("num23")] public int num23;
    [TemplateProperty("item24")] public int item24; [TemplateProperty("num24")] public int num24;
    [TemplateProperty("item25")] public int item25; [TemplateProperty("num25")] public int num25;
    [TemplateProperty("item26")] public int item26; [TemplateProperty("num26")] public int num26;
    [TemplateProperty("item27")] public int item27; [TemplateProperty("num27")] public int num27;
    [TemplateProperty("item28")] public int item28; [TemplateProperty("num28")] public int num28;
    [TemplateProperty("item29")] public int item29; [TemplateProperty("num29")] public int num29;
    [TemplateProperty("item30")] public int item30; [TemplateProperty("num30")] public int num30;
    [TemplateProperty("item31")] public int item31; [TemplateProperty("num31")] public int num31;
}

/// <summary>One gold-store offer (table "convert").</summary>
public class convertConfig : BaseTemplate
{
    [TemplateProperty("Id")] public int Id;
    [TemplateProperty("gold")] public int gold;
    [TemplateProperty("bank")] public int bank;
    [TemplateProperty("name")] public string name = "";
    [TemplateProperty("icon")] public string icon = "";
}

/// <summary>One player level (table "playexp").</summary>
public class playexpConfig : BaseTemplate
{
    /// <summary>
    /// The lookup key of this table: GetCurrentLv searches by level, as the row has no Id of its
    /// own.
    /// </summary>
    [TemplateProperty("level")] public int level;
    [TemplateProperty("exp")] public int exp;
    /// <summary>
    /// GetFunctions turns "item#5;house#12" into ("item", 5) and ("house", 12), and skips entries
    /// whose id is not a strict number.
    /// </summary>
    [TemplateProperty("function")] public string function = "";
}

/// <summary>One city task (table "citydaily"), in the order tasks follow each other. The number columns' keys start with a blank.</summary>
public class citydailyConfig : BaseTemplate
{
    [TemplateProperty("Id")] public int Id;
    [TemplateProperty("name")] public string name = "";
    [TemplateProperty("info1")] public string info1 = "";
    [TemplateProperty("condition1")] public string condition1 = "";
    /// <summary>
    /// The leading blank must stay in step with the table's header, since neither side is trimmed;
    /// a mismatch leaves the field "" in every row without a warning.
    /// </summary>
    [TemplateProperty(" number1")] public string number1 = "";
    [TemplateProperty("info2")] public string info2 = "";
    [TemplateProperty("condition2")] public string condition2 = "";
    [TemplateProperty(" number2")] public string number2 = "";
    [TemplateProperty("info3")] public string info3 = "";
    [TemplateProperty("condition3")] public string condition3 = "";
    [TemplateProperty(" number3")] public string number3 = "";
    [TemplateProperty("item")] public string item = "";
    [TemplateProperty("icon")] public string icon = "";
    [TemplateProperty("info")] public string info = "";
}
