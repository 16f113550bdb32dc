using System.Numerics;
using Raylib_cs;
using Kestrove.Engine.Drawing;
using RlMaterial = Raylib_cs.Material;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// A small per-vertex lit shader: one directional light plus ambient, on the vertex colours times the
/// material colour. Lighting per vertex keeps the software rasteriser's per-pixel work to one colour.
/// Attribute and uniform names are the library's defaults, so its mesh drawing binds them.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float useVertexColor;
        uniform float lit;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * diffuse, lit);
            vec4 base = mix(vec4(1.0), vertexColor, useVertexColor) * colDiffuse;
            fragColor = vec4(min(base.rgb * shade, vec3(1.0)), base.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// For static batches: vertices and normals are in world space already, a surface is unlit where its
    /// normal is zero, so one program draws lit and unlit surfaces alike, and each triangle is flat (its last
    /// corner's shade), so corners can be shared between faces.
    /// </summary>
    private const string BatchVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        flat out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            float lit = step(0.25, dot(vertexNormal, vertexNormal));
            vec3 shade = mix(vec3(1.0), ambient + lightColor * max(dot(vertexNormal, -lightDir), 0.0), lit);
            fragColor = vec4(min(vertexColor.rgb * shade, vec3(1.0)), vertexColor.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;


    // Batched surfaces are flat: one colour per triangle, from its last corner.
    private const string BatchPlainFragment =
        """
        #version 330
        flat in vec4 fragColor;
        in vec2 fragTexCoord;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string BatchTexturedFragment =
        """
        #version 330
        flat in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private const string PlainFragment =
        """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string TexturedFragment =
        """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private readonly Variant _plain;
    private readonly Variant _textured;
    private readonly Variant _batchPlain;
    private readonly Variant _batchTextured;
    private readonly Variant[] _all;

    private sealed class Variant
    {
        public Shader Shader;
        public RlMaterial Material;
        public int LightDir, LightColor, Ambient, UseVertexColor, Lit;
        public float LastUseVertexColor = -1, LastLit = -1;
    }

    public LitShader()
    {
        _plain = Load(Vertex, PlainFragment);
        _textured = Load(Vertex, TexturedFragment);
        _batchPlain = Load(BatchVertex, BatchPlainFragment);
        _batchTextured = Load(BatchVertex, BatchTexturedFragment);
        _all = new[] { _plain, _textured, _batchPlain, _batchTextured };
    }

    private static Variant Load(string vertex, string fragment)
    {
        var v = new Variant { Shader = Raylib.LoadShaderFromMemory(vertex, fragment) };
        v.LightDir = Raylib.GetShaderLocation(v.Shader, "lightDir");
        v.LightColor = Raylib.GetShaderLocation(v.Shader, "lightColor");
        v.Ambient = Raylib.GetShaderLocation(v.Shader, "ambient");
        v.UseVertexColor = Raylib.GetShaderLocation(v.Shader, "useVertexColor");
        v.Lit = Raylib.GetShaderLocation(v.Shader, "lit");
        v.Material = Raylib.LoadMaterialDefault();
        v.Material.Shader = v.Shader;
        return v;
    }

    public bool IsValid => _all.All(v => Raylib.IsShaderValid(v.Shader));

    /// <summary>The light of a frame, in the library's space.</summary>
    public readonly record struct LightValues(Vector3 Dir, Vector3 Color, Vector3 Ambient);

    /// <summary>Sets the light for the frame, in the library's space.</summary>
    public LightValues SetLight(Light? sun)
    {
        Vector3 dir, color, ambient;
        if (sun != null)
        {
            dir = Vector3.Normalize(GlSpace.Direction(sun.Direction));
            color = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            ambient = new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        }
        else
        {
            // No light in the scene: a soft light from above and behind the viewer, so shapes still read.
            dir = Vector3.Normalize(GlSpace.Direction(new Vector3(0.3f, -1f, 0.5f)));
            color = new Vector3(0.55f);
            ambient = new Vector3(0.5f);
        }
        foreach (var v in _all)
        {
            Raylib.SetShaderValue(v.Shader, v.LightDir, dir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.LightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(v.Shader, v.Ambient, ambient, ShaderUniformDataType.Vec3);
        }
        return new LightValues(dir, color, ambient);
    }

    /// <summary>The library material to draw with, set up for one surface.</summary>
    public RlMaterial Prepare(Texture2D? texture, Kestrove.Engine.Mathematics.Color color, bool useVertexColors, bool lit)
    {
        var v = texture.HasValue ? _textured : _plain;
        SetFlags(v, useVertexColors, lit);
        var (r, g, b, a) = color.ToBytes();
        v.Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(r, g, b, a);
        if (texture.HasValue) v.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture.Value;
        return v.Material;
    }

    private static void SetFlags(Variant v, bool useVertexColors, bool lit)
    {
        float uvc = useVertexColors ? 1f : 0f, l = lit ? 1f : 0f;
        if (uvc != v.LastUseVertexColor)
        {
            Raylib.SetShaderValue(v.Shader, v.UseVertexColor, uvc, ShaderUniformDataType.Float);
            v.LastUseVertexColor = uvc;
        }
        if (l != v.LastLit)
        {
            Raylib.SetShaderValue(v.Shader, v.Lit, l, ShaderUniformDataType.Float);
            v.LastLit = l;
        }
    }

    private Variant? _batchVariant;
    private uint _batchTexture;

    /// <summary>
    /// Starts drawing static batches straight through the library's low-level calls: their vertices are in
    /// world space already, so one projection serves them all and each batch costs a single draw call.
    /// </summary>
    public void BeginBatches()
    {
        Rlgl.DrawRenderBatchActive();
        _batchVariant = null;
        _batchTexture = 0;
    }

    /// <summary>Makes the program of a batch group current.</summary>
    public void UseForBatch(Texture2D? texture)
    {
        var v = texture.HasValue ? _batchTextured : _batchPlain;
        if (v != _batchVariant)
        {
            Rlgl.EnableShader(v.Shader.Id);
            var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
            Rlgl.SetUniformMatrix(v.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            _batchVariant = v;
        }
        if (texture.HasValue && texture.Value.Id != _batchTexture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Value.Id);
            int slot = 0;
            Rlgl.SetUniform(v.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
            _batchTexture = texture.Value.Id;
        }
    }

    /// <summary>Draws indices [start, start + count) of an uploaded mesh with the current program.</summary>
    public static void DrawRange(uint vao, int start, int count)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(start, count, null);
    }

    public void EndBatches()
    {
        Rlgl.DisableVertexArray();
        if (_batchTexture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _batchVariant = null;
        _batchTexture = 0;
    }

    public void Dispose()
    {
        foreach (var v in _all)
        {
            // The material's shader is ours; unloading the material would unload the shader too.
            v.Material.Shader = default;
            Raylib.UnloadShader(v.Shader);
        }
    }
}
