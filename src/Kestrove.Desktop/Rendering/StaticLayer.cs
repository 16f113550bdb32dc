using System.Numerics;
using Raylib_cs;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop.Rendering;

/// <summary>How the still part of the scene is drawn: see <see cref="StaticLayer"/>.</summary>
public enum ScenePicture
{
    /// <summary>Kept as a picture while nothing in it changes; the default.</summary>
    Keep,
    /// <summary>Drawn whole every frame, as while the view moves.</summary>
    Redraw,
}

/// <summary>
/// Everything that stays put in the scene (the sky and the static batches) is kept as a picture with its
/// depth while the camera, the light, the window and the batches stay the same: a still frame then starts
/// from a copy of that picture and draws only what moves (cars, workers, particles) and the UI over it,
/// tested against the kept depth exactly as if the whole scene had been drawn. Most of a city's frames are
/// still ones, and the static batches are most of what a frame costs a software rasteriser.
/// While the view moves, the scene is drawn straight into the window (a picture nobody sees again would only
/// cost its copy); the frame after the view settles draws the picture.
/// The picture is drawn with its rows from the top, as the window's are, and copied back the right way up:
/// drawn the other way round, near ties between flat surfaces (markings on a road, lawn edges) fall the other
/// way, and the scene would change a little each time the view comes to rest. A driver without the switch
/// for that draws the picture the usual way.
/// </summary>
internal sealed unsafe class StaticLayer : IDisposable
{
    /// <summary>How a frame draws the static scene.</summary>
    public enum Use
    {
        /// <summary>Straight into the window; the picture, if any, is out of date.</summary>
        Draw,
        /// <summary>Into the picture, which is then copied into the window.</summary>
        Refresh,
        /// <summary>Only copied from the picture drawn before.</summary>
        Reuse,
    }

    /// <summary>What the static scene's look depends on besides the batches themselves (the sky as its packed colour, so comparing boxes nothing).</summary>
    public readonly record struct View(Matrix4x4 ModelView, Matrix4x4 Projection, Vector3 LightDir, Vector3 LightColor, Vector3 Ambient,
        uint Sky, int Width, int Height);

    private delegate* unmanaged<int, int, int, uint, int, void> _attach;
    private delegate* unmanaged<int, int, void> _clipControl;
    private uint _framebuffer, _color, _depth;
    private int _width, _height;
    private bool _valid;
    private bool _broken;
    private View _last;
    private bool _hasLast;
    private bool _expectStill;

    public ScenePicture Mode { get; set; } = ScenePicture.Keep;

    /// <summary>
    /// Picks how this frame draws the static scene. <paramref name="batchesChanged"/>: some batch was built,
    /// removed or recoloured this frame.
    /// </summary>
    public Use Next(in View view, bool batchesChanged)
    {
        bool still = _expectStill || (_hasLast && view == _last && !batchesChanged);
        _expectStill = false;
        _last = view;
        _hasLast = true;
        if (!still || Mode != ScenePicture.Keep || _broken || !Ready(view.Width, view.Height))
        {
            _valid = false;
            return Use.Draw;
        }
        return _valid ? Use.Reuse : Use.Refresh;
    }

    /// <summary>
    /// The next frame is taken as still although its batches were just built: the unseen first drawing then
    /// makes the picture (and the graphics library's first copy), and the first frame shown only copies it.
    /// </summary>
    public void ExpectStill() => _expectStill = true;

    private const int LowerLeft = 0x8CA1, UpperLeft = 0x8CA2, NegativeOneToOne = 0x935E;

    /// <summary>
    /// Sends what follows into the picture; <see cref="EndCapture"/> ends it. Only after <see cref="Next"/> said
    /// <see cref="Use.Refresh"/>.
    /// </summary>
    public void BeginCapture(Raylib_cs.Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Raylib.ClearBackground(clear);
        if (_clipControl != null) _clipControl(UpperLeft, NegativeOneToOne);
    }

    /// <summary>Ends the picture; one not <paramref name="drawn"/> whole is drawn again at the next frame.</summary>
    public void EndCapture(bool drawn)
    {
        Rlgl.DrawRenderBatchActive();
        if (_clipControl != null) _clipControl(LowerLeft, NegativeOneToOne);
        Rlgl.DisableFramebuffer();
        _valid = drawn;
    }

    private const int Framebuffer = 0x8D40, DepthStencilAttachment = 0x821A;

    private const string CopyVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Texel for pixel, turned over when the picture keeps its rows from the top; the depth goes as it is.
    private const string CopyFragment =
        """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D sceneDepth;
        uniform int lastRow;
        out vec4 finalColor;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            if (lastRow >= 0) at.y = lastRow - at.y;
            finalColor = vec4(texelFetch(texture0, at, 0).rgb, 1.0);
            gl_FragDepth = texelFetch(sceneDepth, at, 0).r;
        }
        """;

    private Shader _copy;
    private int _depthLocation = -1, _lastRowLocation = -1;

    /// <summary>
    /// Copies the picture with its depth into the window the right way up, over whatever was there: a quad
    /// over the window through a small program of ours (which the driver keeps compiled between starts; its
    /// own framebuffer copy is compiled afresh at every start, a twentieth of a second).
    /// </summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        var modelview = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(_copy);
        Rlgl.EnableShader(_copy.Id);
        int lastRow = _clipControl != null ? _height - 1 : -1;
        Rlgl.SetUniform(_lastRowLocation, &lastRow, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniformSampler(_depthLocation, _depth);
        Rlgl.SetTexture(_color);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>Makes the picture for this size; false (said once in the log) when the library cannot.</summary>
    private bool Ready(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        if (width <= 0 || height <= 0) return false;
        if (!Raylib.IsShaderValid(_copy))
        {
            _attach = (delegate* unmanaged<int, int, int, uint, int, void>)GlFunctions.ResolveNewer("glFramebufferTexture2D");
            _clipControl = (delegate* unmanaged<int, int, void>)GlFunctions.ResolveNewer("glClipControl");
            if (_attach == null) return Fail("the driver cannot attach a depth texture");
            _copy = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
            if (!Raylib.IsShaderValid(_copy)) return Fail("its copying program did not compile");
            _depthLocation = Raylib.GetShaderLocation(_copy, "sceneDepth");
            _lastRowLocation = Raylib.GetShaderLocation(_copy, "lastRow");
        }
        ReleaseTargets();
        _framebuffer = Rlgl.LoadFramebuffer();
        _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        _depth = LoadWindowDepth(width, height);
        if (_framebuffer == 0 || _color == 0 || _depth == 0) return Fail("its targets could not be made");
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // The window's own kind of depth (with its stencil beside it), so a depth copied into it is the depth drawn.
        Rlgl.BindFramebuffer(Framebuffer, _framebuffer);
        _attach(Framebuffer, DepthStencilAttachment, Texture2D, _depth, 0);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer)) return Fail("its targets are not complete");
        _width = width;
        _height = height;
        return true;
    }

    private const int Texture2D = 0x0DE1, Depth24Stencil8 = 0x88F0, DepthStencil = 0x84F9, UnsignedInt248 = 0x84FA;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    /// <summary>
    /// A depth texture of the window's own kind (24 bits of depth beside 8 of stencil), so the depth copied into
    /// the window is the depth the window would have drawn. The graphics library lets the driver pick a depth
    /// texture's size (32 bits under Mesa), and a finer depth settles near ties between surfaces otherwise.
    /// </summary>
    private static uint LoadWindowDepth(int width, int height)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)GlFunctions.Resolve("glGenTextures");
        var bind = (delegate* unmanaged<int, uint, void>)GlFunctions.Resolve("glBindTexture");
        var image = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlFunctions.Resolve("glTexImage2D");
        var parameter = (delegate* unmanaged<int, int, int, void>)GlFunctions.Resolve("glTexParameteri");
        if (gen == null || bind == null || image == null || parameter == null) return 0;
        uint id = 0;
        gen(1, &id);
        if (id == 0) return 0;
        bind(Texture2D, id);
        image(Texture2D, 0, Depth24Stencil8, width, height, 0, DepthStencil, UnsignedInt248, null);
        parameter(Texture2D, MinFilter, Nearest);
        parameter(Texture2D, MagFilter, Nearest);
        parameter(Texture2D, WrapS, ClampToEdge);
        parameter(Texture2D, WrapT, ClampToEdge);
        bind(Texture2D, 0);
        return id;
    }

    private bool Fail(string why)
    {
        Log.Warning($"the still scene is not kept as a picture ({why}); every frame draws the whole scene");
        ReleaseTargets();
        _broken = true;
        return false;
    }

    private void ReleaseTargets()
    {
        // Unloading the framebuffer deletes its depth texture with it.
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        else if (_depth != 0) Rlgl.UnloadTexture(_depth);
        if (_color != 0) Rlgl.UnloadTexture(_color);
        _framebuffer = _color = _depth = 0;
        _width = _height = 0;
        _valid = false;
    }

    public void Dispose()
    {
        ReleaseTargets();
        if (Raylib.IsShaderValid(_copy)) Raylib.UnloadShader(_copy);
        _copy = default;
    }
}
