using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Content.UI;

/// <summary>The UI's materials: "ImageGreyMaterial" draws an image in greys (a card the player cannot take yet).</summary>
public static class UIMaterials
{
    public const string GreyPath = "ImageGreyMaterial";

    public static readonly Material Grey = new(GreyPath, Color.White) { Greyscale = true };

    public static void Register() => Resources.Register(GreyPath, Grey);
}
