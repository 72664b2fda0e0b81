using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// Where a frame is drawn: a multisampled picture of the window's size, averaged into the window at the end of
/// the frame. A window asked for multisampling takes the software rasterizer about a tenth of a second longer to
/// open than a plain one, and its first present pays for its resolve, so the window opens plain and this canvas,
/// made once it is open, gives the same picture: four samples to a pixel, depth and stencil as the window's own
/// buffer would have, averaged in the same order. The window's buffer holds its top row first; where the context
/// can move its origin to the top left, the canvas is drawn that way too, so every sample of an edge falls where
/// it would have fallen in the window's own buffer, and the averaging turns it the right way up.
/// </summary>
internal sealed class WindowCanvas : IDisposable
{
    /// <summary>Samples to a pixel, as the window's own multisampling has.</summary>
    public const int Samples = 4;

    private const string VertexSource = """
        #version 330
        void main()
        {
            // One triangle over the whole window.
            gl_Position = vec4(float((gl_VertexID & 1) * 4 - 1), float((gl_VertexID & 2) * 2 - 1), 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        uniform sampler2DMS picture;
        uniform int flipRow;
        out vec4 finalColor;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            if (flipRow >= 0) at.y = flipRow - at.y;
            vec4 sum = texelFetch(picture, at, 0);
            for (int i = 1; i < 4; i++) sum += texelFetch(picture, at, i);
            finalColor = sum * 0.25;
        }
        """;

    private static WindowCanvas? drawing;

    private readonly GlFunctions gl;
    private readonly Shader resolve;
    private readonly int pictureLocation;
    private readonly int flipRowLocation;
    private readonly uint framebuffer;
    private readonly uint emptyVertices;
    private uint color;
    private uint depth;
    private bool complete;
    private int width;
    private int height;

    private WindowCanvas(GlFunctions gl, Shader resolve, uint framebuffer, uint emptyVertices)
    {
        this.gl = gl;
        this.resolve = resolve;
        this.framebuffer = framebuffer;
        this.emptyVertices = emptyVertices;
        Flipped = gl.CanFlip;
        pictureLocation = Raylib.GetShaderLocation(resolve, "picture");
        flipRowLocation = Raylib.GetShaderLocation(resolve, "flipRow");
    }

    /// <summary>Whether the canvas is drawn with its top row first (see the class).</summary>
    public bool Flipped { get; }

    /// <summary>
    /// The canvas of the open window, or null when its context cannot make one (then the window is drawn
    /// directly, without multisampling, and <paramref name="warn"/> says so).
    /// </summary>
    public static WindowCanvas? Open(Action<string>? warn = null)
    {
        var gl = GlFunctions.Load();
        if (gl is null || gl.GetInteger(GlFunctions.MaxSamples) < Samples)
        {
            warn?.Invoke("The window's OpenGL has no multisampled pictures; it is drawn without smoothing of edges.");
            return null;
        }

        var resolve = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        var framebuffer = Rlgl.LoadFramebuffer();
        var emptyVertices = Rlgl.LoadVertexArray();
        Rlgl.DisableVertexArray();
        Rlgl.DisableFramebuffer();
        var canvas = new WindowCanvas(gl, resolve, framebuffer, emptyVertices);
        canvas.complete = framebuffer != 0 && emptyVertices != 0 && canvas.Fit();
        if (!Raylib.IsShaderValid(resolve) || !canvas.complete)
        {
            warn?.Invoke("The window's multisampled picture could not be made; it is drawn without smoothing of edges.");
            canvas.Dispose();
            return null;
        }

        return canvas;
    }

    /// <summary>Starts a frame on the canvas, after the window's begin of drawing; a window resized since the last frame resizes it.</summary>
    public void Begin()
    {
        if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            complete = Fit();
        }

        // A size the pictures cannot take is drawn straight into the window until the next resize.
        if (complete)
        {
            Bind();
            drawing = this;
        }
    }

    /// <summary>Averages the frame into the window, before the window's end of drawing presents it.</summary>
    public unsafe void End()
    {
        if (drawing != this)
        {
            return;
        }

        drawing = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        if (Flipped)
        {
            gl.ClipControl(GlFunctions.LowerLeft);
        }

        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(resolve.Id);
        var unit = 0;
        var flipRow = Flipped ? height - 1 : -1;
        Rlgl.SetUniform(pictureLocation, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(flipRowLocation, &flipRow, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        gl.BindTexture(GlFunctions.Texture2DMultisample, color);
        Rlgl.EnableVertexArray(emptyVertices);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        gl.BindTexture(GlFunctions.Texture2DMultisample, 0);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Begins drawing into <paramref name="target"/> in the middle of a frame: with the origin where the
    /// texture's readers expect it, whether or not a canvas is being drawn.
    /// </summary>
    public static void BeginTextureMode(RenderTexture2D target)
    {
        if (drawing is { Flipped: true } canvas)
        {
            Rlgl.DrawRenderBatchActive();
            canvas.gl.ClipControl(GlFunctions.LowerLeft);
        }

        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends drawing into a texture begun with <see cref="BeginTextureMode"/>: the frame goes on on the canvas.</summary>
    public static void EndTextureMode()
    {
        Raylib.EndTextureMode();
        drawing?.Bind();
    }

    /// <summary>
    /// Limits drawing to a rectangle of the window (from its top left, in window units) until
    /// <see cref="Raylib.EndScissorMode"/>.
    /// </summary>
    public static void BeginScissorMode(int x, int y, int rectangleWidth, int rectangleHeight)
    {
        if (drawing is { Flipped: true })
        {
            // The canvas's rows run from the top: the rectangle's are the window's own.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, rectangleWidth, rectangleHeight);
            return;
        }

        Raylib.BeginScissorMode(x, y, rectangleWidth, rectangleHeight);
    }

    public void Dispose()
    {
        if (drawing == this)
        {
            drawing = null;
        }

        gl.DeleteTexture(color);
        gl.DeleteTexture(depth);
        color = depth = 0;
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }

        if (emptyVertices != 0)
        {
            Rlgl.UnloadVertexArray(emptyVertices);
        }

        Raylib.UnloadShader(resolve);
    }

    private void Bind()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        if (Flipped)
        {
            gl.ClipControl(GlFunctions.UpperLeft);
        }
    }

    // The pictures at the window's size in pixels; false when they cannot be drawn into.
    private bool Fit()
    {
        width = Math.Max(1, Raylib.GetRenderWidth());
        height = Math.Max(1, Raylib.GetRenderHeight());
        gl.DeleteTexture(color);
        gl.DeleteTexture(depth);
        color = Multisampled(GlFunctions.Rgba8);
        depth = Multisampled(GlFunctions.Depth24Stencil8);
        Rlgl.EnableFramebuffer(framebuffer);
        gl.FramebufferTexture2D(GlFunctions.ColorAttachment0, GlFunctions.Texture2DMultisample, color);
        gl.FramebufferTexture2D(GlFunctions.DepthStencilAttachment, GlFunctions.Texture2DMultisample, depth);
        var made = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return made;
    }

    private uint Multisampled(uint format)
    {
        var id = gl.GenTexture();
        gl.BindTexture(GlFunctions.Texture2DMultisample, id);
        gl.TexImage2DMultisample(Samples, format, width, height);
        gl.BindTexture(GlFunctions.Texture2DMultisample, 0);
        return id;
    }
}
