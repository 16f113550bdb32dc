/*
 * Builds a static gallery scene under one canvas, for checking text layout, materials and sprites
 * by eye. Register stores a factory under the scene name, and Build runs when that factory is
 * called. Build first places hand-positioned text and picture samples at the top, then walks both
 * atlases and lays their sprites out in one continuous grid. The Text, Box and Picture helpers
 * take distances from the top left corner and turn them into anchored positions.
 */
using System.Numerics;
using Kestrove.Content.UI;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;

namespace Kestrove.Desktop;

/// <summary>
/// A scene of the UI's art for looking at it in the window (<c>--scene Kestrove/Scenes/Gallery</c>): text in
/// both fonts (Latin and Chinese, regular and bold, wrapped, shortened with "…", shrunk to fit), a picture
/// in colour beside the same one through the grey material, the placeholder of an unknown name, and every
/// sprite of the "icon" and "title" atlases with its name.
/// </summary>
internal static class ArtGallery
{
    public const string Name = "Kestrove/Scenes/Gallery";

    /// <summary>The mixed sample the Chinese fallback is checked with.</summary>
    public const string MixedSample = "已就绪 Ready 12345";

    /// <summary>Scene paths of the pieces the desktop tests look at.</summary>
    public const string MixedPath = "Canvas/Mixed";
    /// <summary>
    /// These paths are the canvas name plus the object name passed in Build. Renaming a piece there
    /// without changing its constant here breaks the lookup.
    /// </summary>
    public const string ColourPath = "Canvas/Colour";
    public const string GreyPath = "Canvas/Grey";
    public const string UnknownPath = "Canvas/Unknown";
    public const string CellsPath = "Canvas/Cells";

    /// <summary>
    /// Cell sizes are the grid pitch, including the gap: each tile is drawn 4 units smaller both
    /// ways, so 74 by 62 gives a tile of 70 by 58.
    /// </summary>
    private const float CellWidth = 74f, CellHeight = 62f, IconSize = 40f;
    private const int Columns = 17;
    private static readonly Color s_ink = new(0.16f, 0.18f, 0.22f);

    public static void Register() => Scenes.Register(Name, () => new[] { Build() });

    private static SceneObject Build()
    {
        var canvas = UIFactory.CreateCanvas("Canvas", withEventSystem: true);
        // The sample positions below are fixed numbers, laid out for a canvas of the default
        // window size.
        canvas.ReferenceResolution = new Vector2(ShellOptions.DefaultWidth, ShellOptions.DefaultHeight);
        var root = canvas.SceneObject;
        var back = UIFactory.CreateImage("Back", root, new Color(0.93f, 0.94f, 0.96f));
        back.RaycastTarget = false;
        back.RectTransform.Stretch();

        // A missing atlas is replaced by an empty one, so the scene still builds and that atlas
        // simply adds no cells to the grid.
        var icons = Resources.Atlas(Kestrove.Game.core.Atlases.Icon) ?? new SpriteAtlas(Kestrove.Game.core.Atlases.Icon);
        var titles = Resources.Atlas(Kestrove.Game.core.Atlases.Title) ?? new SpriteAtlas(Kestrove.Game.core.Atlases.Title);

        // ---- text
        Text(root, "Mixed", MixedSample, 28, 12, 8, 330, 40, bold: false);
        Text(root, "MixedBold", MixedSample, 28, 350, 8, 330, 40, bold: true);
        Text(root, "City", "城市名：开心小镇 · 已修建最大数量", 18, 12, 50, 420, 26, bold: false);
        // The samples made with Box start with an empty text at size 16, and each one then sets
        // just the properties it demonstrates.
        var wrapped = Box(root, "Wrapped", 12, 80, 300, 62);
        wrapped.Wrap = true;
        wrapped.Text = "Wrapped text: a long line breaks at spaces, 中文在任意两个字之间换行，标点不在行首。";
        var cut = Box(root, "Ellipsis", 330, 80, 120, 24);
        cut.Overflow = TextOverflow.Ellipsis;
        cut.Text = "Water Treatment Plant";
        var fit = Box(root, "BestFit", 330, 114, 150, 28);
        fit.FontSize = 28;
        // The size may shrink from 28 down to 8 until the text fits the 150 by 28 box.
        fit.SetBestFit(8, 28);
        fit.Text = "Apartment Tower";

        var clip = Box(root, "Clip", 496, 80, 150, 24);
        clip.Overflow = TextOverflow.Clip;
        clip.Text = "Clipped at the edge 已就绪";
        var spaced = Box(root, "Spaced", 496, 110, 150, 36);
        spaced.FontSize = 12;
        spaced.LineSpacing = 1.3f;
        spaced.Wrap = true;
        spaced.Text = "Line spacing 1.3, two lines of twelve";

        // ---- grey material, placeholder
        Picture(root, "Colour", icons.Get("icon_home_cottage_2"), 700, 10, 64, null);
        // Uses the registered grey material if there is one and the built-in one otherwise, so the
        // sample never falls back to plain colour.
        Picture(root, "Grey", icons.Get("icon_home_cottage_2"), 774, 10, 64, Resources.Material(UIMaterials.GreyPath) ?? UIMaterials.Grey);
        // The name is deliberately absent from the atlas, to bring up the placeholder picture.
        Picture(root, "Unknown", icons.Get("no_such_sprite"), 848, 10, 64, null);
        Text(root, "Captions", "colour · ImageGreyMaterial · unknown name", 12, 700, 78, 240, 16, bold: false);
        // The same sprite at 128, 24 and 12 units shows how the drawing holds up when scaled.
        Picture(root, "Big", icons.Get("gold"), 950, 8, 128, null);
        Picture(root, "Small", icons.Get("gold"), 1084, 8, 24, null);
        Picture(root, "Tiny", icons.Get("gold"), 1084, 40, 12, null);

        // ---- every sprite of both atlases
        var cells = UIFactory.CreateRect(CellsPath["Canvas/".Length..], root);
        // The holder is sized for 9 rows of 17, or 153 cells. The loop does not stop there: a
        // further sprite would start a tenth row below the holder's rectangle.
        cells.MakeRect().Place(new Vector2(0, 1), new Vector2(8, -150), new Vector2(Columns * CellWidth, 9 * CellHeight), pivot: new Vector2(0, 1));
        int i = 0;
        // Each sprite is paired with its atlas, because the cell's name and tint depend on it.
        // Icons come first, and titles continue in the same row without a break.
        foreach (var (atlas, sprite) in icons.Sprites.Select(s => (icons, s)).Concat(titles.Sprites.Select(s => (titles, s))))
        {
            // Both operations on i are whole-number ones done before the multiplication. With i =
            // 20, the column is 3 and x is 222, while the row is 1 and y is 62.
            float x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            var cell = UIFactory.CreateImage($"{atlas.Name}:{sprite.Name}", cells, atlas == titles ? new Color(1f, 0.96f, 0.86f) : Color.White);
            cell.RaycastTarget = false;
            cell.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(CellWidth - 4, CellHeight - 4), pivot: new Vector2(0, 1));
            var icon = UIFactory.CreateImage("Icon", cell.SceneObject, Color.White, sprite);
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -3), new Vector2(IconSize, IconSize), pivot: new Vector2(0.5f, 1));
            var label = UIFactory.CreateText("Name", cell.SceneObject, sprite.Name, 11, TextAnchor.MiddleCenter);
            label.Color = s_ink;
            // A long sprite name shrinks to size 8 at the least, and the ellipsis covers what
            // still does not fit.
            label.SetBestFit(8, 11);
            label.Overflow = TextOverflow.Ellipsis;
            label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(CellWidth - 6, 14), pivot: new Vector2(0.5f, 0));
            i++;
        }
        return root;
    }

    /// <summary>
    /// Anchor and pivot are both the parent's top left corner and y points up, so top is negated: a
    /// top of 50 becomes y = -50.
    /// </summary>
    private static TextLabel Text(SceneObject parent, string name, string text, int size, float left, float top, float w, float h, bool bold)
    {
        var label = UIFactory.CreateText(name, parent, text, size, TextAnchor.MiddleLeft);
        label.Bold = bold;
        label.Color = s_ink;
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(left, -top), new Vector2(w, h), pivot: new Vector2(0, 1));
        return label;
    }

    /// <summary>A label on a white box, so its rectangle shows.</summary>
    private static TextLabel Box(SceneObject parent, string name, float left, float top, float w, float h)
    {
        // The white box takes the position and the label is its child, so the label's scene path
        // has an extra step, such as Canvas/WrappedBox/Wrapped.
        var box = UIFactory.CreateImage(name + "Box", parent, Color.White);
        box.RaycastTarget = false;
        box.RectTransform.Place(new Vector2(0, 1), new Vector2(left, -top), new Vector2(w, h), pivot: new Vector2(0, 1));
        var label = UIFactory.CreateText(name, box.SceneObject, "", 16, TextAnchor.UpperLeft);
        label.Color = s_ink;
        label.RectTransform.Stretch();
        return label;
    }

    /// <summary>
    /// The picture is a square of the given size. A null material means the image gets no special
    /// one, as for the coloured samples.
    /// </summary>
    private static void Picture(SceneObject parent, string name, Sprite sprite, float left, float top, float size, Material? material)
    {
        var image = UIFactory.CreateImage(name, parent, Color.White, sprite);
        image.RaycastTarget = false;
        image.Material = material;
        image.RectTransform.Place(new Vector2(0, 1), new Vector2(left, -top), new Vector2(size, size), pivot: new Vector2(0, 1));
    }
}
