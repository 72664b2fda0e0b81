using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// One picture in the window: the scene renderer's drawing between the window's begin and end of drawing,
/// which presents it and polls the window's events, with the window's own layer (menus, readouts) on top; on the
/// window's multisampled canvas when it has one. Only frames that are drawn reach it.
/// </summary>
internal sealed class WindowRenderer : IFrameRenderer
{
    private readonly IFrameRenderer scene;
    private readonly Action? overlay;
    private Action? firstPicture;

    /// <param name="firstPicture">Told once, after the first picture is presented.</param>
    public WindowRenderer(IFrameRenderer scene, Action? overlay = null, Action? firstPicture = null, WindowCanvas? canvas = null)
    {
        this.scene = scene;
        this.overlay = overlay;
        this.firstPicture = firstPicture;
        Canvas = canvas;
    }

    /// <summary>The canvas the next frames are drawn on; null draws straight into the window.</summary>
    public WindowCanvas? Canvas { get; set; }

    public void Draw(Runtime runtime)
    {
        var canvas = Canvas;
        Raylib.BeginDrawing();
        canvas?.Begin();
        try
        {
            scene.Draw(runtime);
            overlay?.Invoke();
        }
        finally
        {
            canvas?.End();
            Raylib.EndDrawing();
        }

        if (firstPicture is { } told)
        {
            firstPicture = null;
            told();
        }
    }
}
