/*
 * Parses the named colours once, when the type is first used, and keeps them in read-only fields
 * for the model recipes to share. PropModels and RoadModels import the names with a static using
 * and pass them to MeshBuilder calls, so a colour ends up in the vertices of a mesh while the
 * shared materials stay white. A changed value therefore shows in meshes built after the change
 * and needs no new material. Several recipes borrow a colour from another group or derive shades
 * with Scaled, so one edit can alter unrelated models.
 */
using Kestrove.Engine.Mathematics;


namespace Kestrove.Content.Models;

/// <summary>The colours of the city. Kinds of building read apart by colour first, shape second.</summary>
public static class Palette
{
    /// <summary>
    /// Keeps the field list short by turning a red, green, blue hex string into a Color: "#7DB55A"
    /// is red 125, green 181, blue 90. It is a method, so the order of the fields below does not
    /// matter to it.
    /// </summary>
    private static Color C(string hex) => Color.FromHex(hex);

    // ground
    public static readonly Color Grass = C("#7DB55A");
    /// <summary>
    /// Also the disc of soil-level green under the flowers in PropModels, where it has to stay
    /// darker than the stems and blooms standing on it.
    /// </summary>
    public static readonly Color GrassDark = C("#5E9A45");
    public static readonly Color Lawn = C("#8CC464");
    public static readonly Color Paving = C("#A39C8E");
    public static readonly Color Concrete = C("#A7A9A8");
    public static readonly Color Gravel = C("#B5AC98");
    public static readonly Color Sand = C("#E6D39A");
    public static readonly Color Soil = C("#8A6A48");
    public static readonly Color Water = C("#4FA3D8");
    public static readonly Color WaterDeep = C("#2F7FB8");

    // homes
    public static readonly Color WallCream = C("#F2E3C2");
    public static readonly Color WallPeach = C("#EFC39A");
    public static readonly Color WallBrick = C("#C46E50");
    public static readonly Color WallYellow = C("#F2D27A");
    public static readonly Color WallSage = C("#BFD4B0");
    public static readonly Color WallBlue = C("#B8CFE3");
    public static readonly Color WallWhite = C("#F4F2EC");
    public static readonly Color RoofRed = C("#B8432F");
    public static readonly Color RoofBrown = C("#7A4E33");
    public static readonly Color RoofBlue = C("#4D6C9C");
    public static readonly Color RoofSlate = C("#55606E");
    public static readonly Color RoofTerracotta = C("#C9663D");
    public static readonly Color Glass = C("#5D86AE");
    public static readonly Color GlassLight = C("#9CC7E8");
    public static readonly Color Trim = C("#FAF7F0");
    public static readonly Color Door = C("#6B4227");
    public static readonly Color DoorBlue = C("#3F5D86");
    public static readonly Color DoorGreen = C("#3E6B45");

    // industry
    public static readonly Color Steel = C("#8E979E");
    public static readonly Color SteelLight = C("#BCC4C9");
    public static readonly Color SteelDark = C("#5F676D");
    /// <summary>
    /// Shared widely outside industry: car bumpers, worker boots, the bands on the birch trunk and
    /// the foot of the road flag take it too.
    /// </summary>
    public static readonly Color DarkGrey = C("#43474B");
    public static readonly Color Hall = C("#9AA0A3");
    public static readonly Color HallLight = C("#C2C6C4");
    public static readonly Color Corrugated = C("#7F8A8F");
    public static readonly Color Wood = C("#B07A47");
    public static readonly Color Plank = C("#D9AE72");
    public static readonly Color Bark = C("#6E4A2E");
    public static readonly Color Sapwood = C("#E3C48E");
    public static readonly Color SignGreen = C("#3E9B4F");
    public static readonly Color SignBlue = C("#2F6DB5");
    public static readonly Color SignOrange = C("#E8842C");
    public static readonly Color SignRed = C("#CC3B33");
    public static readonly Color Hazard = C("#F2C12E");
    public static readonly Color NailBox = C("#C98E4A");
    public static readonly Color Nail = C("#D4D8DB");

    // utilities
    public static readonly Color TankBlue = C("#3D8BCB");
    public static readonly Color TankBlueLight = C("#7DB8E3");
    public static readonly Color Pipe = C("#2E6FA8");
    public static readonly Color PowerYellow = C("#F5C84A");
    public static readonly Color PowerWhite = C("#F3F3EE");
    public static readonly Color Solar = C("#243F73");
    public static readonly Color SolarGrid = C("#6F8CC0");

    // civic
    public static readonly Color Stone = C("#D8D2C4");
    public static readonly Color StoneDark = C("#B3AB9A");
    public static readonly Color Marble = C("#F1EEE6");
    public static readonly Color Gold = C("#E5B53A");
    public static readonly Color FlagBlue = C("#2F5FB0");
    public static readonly Color FlagWhite = C("#FFFFFF");
    public static readonly Color FireRed = C("#C8352B");
    public static readonly Color FireRedDark = C("#8F241D");
    public static readonly Color ClinicCross = C("#E0322B");

    // parks
    public static readonly Color Leaves = C("#4E9A3F");
    public static readonly Color LeavesLight = C("#79B84F");
    public static readonly Color LeavesBirch = C("#9BCB5C");
    public static readonly Color Pine = C("#2F6B3A");
    public static readonly Color FlowerRed = C("#E0484A");
    public static readonly Color FlowerYellow = C("#F4D03F");
    public static readonly Color FlowerPink = C("#EC8FC0");
    /// <summary>
    /// Doubles as the trunk colour of the birch, so a change here recolours that tree as well as
    /// the flowers.
    /// </summary>
    public static readonly Color FlowerWhite = C("#F7F4F0");
    /// <summary>
    /// PropModels has a method with this same name, which hides the imported field there; its rock
    /// recipe must write Palette.Rock to reach the colour.
    /// </summary>
    public static readonly Color Rock = C("#8F8E8A");
    public static readonly Color PlayRed = C("#E25041");
    public static readonly Color PlayBlue = C("#3C7FD0");
    public static readonly Color PlayYellow = C("#F5C53C");

    // roads
    public static readonly Color Asphalt = C("#3E4145");
    /// <summary>
    /// Kept lighter than Pavement, because road pieces draw the kerb faces and the narrow line
    /// along the road edge in it to set them off from the walkway.
    /// </summary>
    public static readonly Color Kerb = C("#B9B7B0");
    public static readonly Color Pavement = C("#A19F98");
    public static readonly Color LaneMark = C("#F4F4F0");
    public static readonly Color LampPole = C("#4A4F55");
    /// <summary>
    /// Street lamp heads put this in the second submesh, which is drawn with the unlit Glow
    /// material, so scene shading does not darken it.
    /// </summary>
    public static readonly Color LampGlow = C("#FFD77A");

    // cars and people
    public static readonly Color CarRed = C("#D2362F");
    public static readonly Color CarYellow = C("#F2C230");
    public static readonly Color Tyre = C("#26282B");
    public static readonly Color CarGlass = C("#3B5670");
    public static readonly Color Headlight = C("#FFF6C8");
    public static readonly Color TailLight = C("#B3121B");
    public static readonly Color Skin = C("#EBC39B");
    /// <summary>
    /// The worker recipe uses this for legs and body and scales it by 0.9 for the arms and 0.8 for
    /// the bib pocket, so those shades follow a change here.
    /// </summary>
    public static readonly Color OverallBlue = C("#2E64C8");
    public static readonly Color OverallYellow = C("#F0B81E");
    public static readonly Color Helmet = C("#F7F5EE");
    public static readonly Color TubeBlue = C("#3A8EE6");
    public static readonly Color TubeYellow = C("#F4C531");
}
