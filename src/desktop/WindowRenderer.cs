using KnifeOrbit.Platform;
using Raylib_cs;

namespace KnifeOrbit.Desktop;

/// <summary>
/// One picture in the window: the scene renderer's drawing between the window's begin and end of drawing,
/// which presents it and polls the window's events. Only frames that are drawn reach it.
/// </summary>
internal sealed class WindowRenderer : IFrameRenderer
{
    private readonly IFrameRenderer scene;

    public WindowRenderer(IFrameRenderer scene)
    {
        this.scene = scene;
    }

    public void Draw(Runtime runtime)
    {
        Raylib.BeginDrawing();
        try
        {
            scene.Draw(runtime);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }
}
