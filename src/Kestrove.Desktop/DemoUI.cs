/*
 * Builds the demo's canvas in code and returns its root object, which the scene adds to its own
 * roots. Two vector sprites are made first and then shared by the images; the button, title, bar,
 * pie and list are each anchored to a corner of the canvas. Positions are in reference-resolution
 * units with y pointing up, so offsets down from a top edge are negative. The button's listener
 * and the scroll list are the parts that react to input.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;

namespace Kestrove.Desktop;

/// <summary>
/// The demo scene's canvas: one button whose click is logged, and a few pieces that show the other kinds of
/// UI drawing (vector sprites, a filled bar, a radial fill, text, a clipped list).
/// </summary>
internal static class DemoUI
{
    public static SceneObject Build()
    {
        var canvas = UIFactory.CreateCanvas("Canvas", withEventSystem: true);
        canvas.ReferenceResolution = new Vector2(ShellOptions.DefaultWidth, ShellOptions.DefaultHeight);
        var root = canvas.SceneObject;

        var shapes = new SpriteAtlas("demo");
        // White, so each image's own colour decides the tint; the button, the bar, its fill and
        // the list panel all use this one sprite.
        var rounded = new Sprite("rounded", new Vector2(64, 32), new[] { SpriteShape.RoundedRect(0, 0, 1, 1, 0.25f, Color.White) });
        var badge = new Sprite("badge", new Vector2(32, 32), new[]
        {
            SpriteShape.Circle(0.5f, 0.5f, 0.5f, new Color(0.15f, 0.18f, 0.25f)),
            SpriteShape.Ring(0.5f, 0.5f, 0.42f, 0.08f, new Color(1f, 0.85f, 0.3f)),
            SpriteShape.Triangle(new Vector2(0.3f, 0.3f), new Vector2(0.7f, 0.3f), new Vector2(0.5f, 0.72f), new Color(1f, 0.85f, 0.3f)),
        });
        shapes.Add(rounded);
        shapes.Add(badge);

        var r = DemoScene.ButtonWindowRect;
        var button = UIFactory.CreateButton("DemoButton", root, caption: null, color: DemoScene.ButtonColor);
        // The rectangle counts its top downwards while the canvas counts upwards, hence -r.Y: (24,
        // 24, 240, 72) becomes offset (24, -24) and size 240 x 72. Anchor and pivot are both the
        // top-left corner, so the offset is the distance between those corners.
        button.SceneObject.MakeRect().Place(new Vector2(0, 1), new Vector2(r.X, -r.Y), new Vector2(r.Z, r.W), pivot: new Vector2(0, 1));
        button.GetComponent<Image>()!.Sprite = rounded;
        button.OnClick.AddListener(() => Log.Info(DemoScene.ClickLogLine));
        var icon = UIFactory.CreateImage("Icon", button.SceneObject, Color.White, badge);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44), pivot: new Vector2(0, 0.5f));
        var caption = UIFactory.CreateText("Text", button.SceneObject, "Demo button", 24, TextAnchor.MiddleLeft);
        caption.Bold = true;
        caption.Color = Color.White;
        caption.RectTransform.Stretch();
        // Clears the icon, which ends at 14 + 44 = 58, and leaves a gap of 12.
        caption.RectTransform.OffsetMin = new Vector2(70, 0);

        var title = UIFactory.CreateText("Title", root, "Kestrove · 2,500 boxes", 22, TextAnchor.UpperRight);
        title.Color = Color.White;
        title.RectTransform.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(420, 40), pivot: new Vector2(1, 1));

        // A bar half filled from the left, and a countdown pie a quarter gone.
        var barBack = UIFactory.CreateImage("Bar", root, new Color(0f, 0f, 0f, 0.45f), rounded);
        barBack.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -112), new Vector2(240, 20), pivot: new Vector2(0, 1));
        var fill = UIFactory.CreateImage("Fill", barBack.SceneObject, new Color(0.35f, 0.85f, 0.35f), rounded);
        fill.RectTransform.Stretch();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.6f;
        var pie = UIFactory.CreateImage("Pie", root, new Color(0.2f, 0.5f, 0.95f, 0.9f));
        // Starts 16 to the right of the bar, which ends at 24 + 240 = 264.
        pie.RectTransform.Place(new Vector2(0, 1), new Vector2(280, -100), new Vector2(44, 44), pivot: new Vector2(0, 1));
        pie.FillMethod = FillMethod.Radial360;
        pie.FillOrigin = 2;
        pie.FillAmount = 0.75f;

        // A list taller than its viewport: the rows below the viewport's edge are cut off.
        var panel = UIFactory.CreateImage("List", root, new Color(1f, 1f, 1f, 0.85f), rounded);
        panel.RectTransform.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(260, 170), pivot: new Vector2(1, 0));
        var viewport = UIFactory.CreateRect("Viewport", panel.SceneObject);
        viewport.MakeRect().Stretch();
        // The inset of 10 on each side leaves 260 - 20 = 240 by 170 - 20 = 150 visible, which is
        // why content and rows are 240 wide.
        viewport.MakeRect().OffsetMin = new Vector2(10, 10);
        viewport.MakeRect().OffsetMax = new Vector2(-10, -10);
        viewport.AddComponent<RectMask>();
        var content = UIFactory.CreateRect("Content", viewport);
        // Eight rows at a pitch of 34 make 272, so 122 lie beyond the 150 high viewport and there
        // is something to scroll. Row count and pitch are repeated in the loop and must change
        // together.
        content.MakeRect().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(240, 8 * 34), pivot: new Vector2(0, 1));
        for (int i = 0; i < 8; i++)
        {
            var row = UIFactory.CreateImage($"Row{i}", content, i % 2 == 0 ? new Color(0.9f, 0.93f, 1f) : new Color(0.82f, 0.87f, 0.97f));
            // Each row is 30 high with 2 free above and below. Row 4 spans 138 to 168 and is cut
            // at 150; row 5 starts at 172, out of view until scrolled.
            row.RectTransform.Place(new Vector2(0, 1), new Vector2(0, -i * 34 - 2), new Vector2(240, 30), pivot: new Vector2(0, 1));
            var text = UIFactory.CreateText("Text", row.SceneObject, $"List row {i + 1}", 16, TextAnchor.MiddleLeft);
            text.RectTransform.Stretch();
            text.RectTransform.OffsetMin = new Vector2(10, 0);
        }
        var scroll = panel.SceneObject.AddComponent<ScrollList>();
        scroll.Viewport = viewport.MakeRect();
        scroll.Content = content.MakeRect();
        scroll.Horizontal = false;
        return root;
    }
}
