using Kestrove.Game.core;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;


namespace Kestrove.Content.Models;

/// <summary>The few materials every model shares; colour lives in the vertices.</summary>
public static class ModelMaterials
{
    public const string VertexLitPath = ModelPaths.Root + "Materials/VertexLit";
    public const string GlowPath = ModelPaths.Root + "Materials/Glow";
    /// <summary>The game loads the white look of items while another is edited as "Map/001".</summary>
    public const string WhitePath = ModelPaths.WhiteMaterial;
    public const string WhitePrefabPath = ModelPaths.Root + ModelPaths.WhiteMaterial;

    /// <summary>White, lit, tinted by the vertex colours: every model surface.</summary>
    public static readonly Material VertexLit = new("VertexLit", Color.White) { UseVertexColors = true };

    /// <summary>Lamp heads and lit windows: vertex colours without shading, so they read as glowing.</summary>
    public static readonly Material Glow = new("Glow", Color.White) { UseVertexColors = true, Unlit = true };

    /// <summary>Plain white, ignoring the vertex colours.</summary>
    public static readonly Material White = new("001", Color.White) { UseVertexColors = false };

    public static void Register()
    {
        Resources.Register(VertexLitPath, VertexLit);
        Resources.Register(GlowPath, Glow);
        Resources.Register(WhitePath, White);
        Resources.Register(WhitePrefabPath, White);
    }
}
