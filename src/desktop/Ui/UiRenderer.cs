using KnifeOrbit.Platform;

namespace KnifeOrbit.Desktop.Ui;

/// <summary>Draws the screen-space UI of the scene over the 3D view.</summary>
public static class UiRenderer
{
    public static void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _ = screenWidth + screenHeight;
    }
}
