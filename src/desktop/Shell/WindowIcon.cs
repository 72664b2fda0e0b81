using System.Numerics;
using Raylib_cs;

namespace KnifeOrbit.Desktop.Shell;

/// <summary>
/// The game's own icon, drawn at start-up rather than shipped as a file: eight knife blades round a dark
/// disc, the ring a player carries, in the HUD's gold on the menus' slate.
/// </summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Set()
    {
        var icon = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        var centre = new Vector2(Size / 2f, Size / 2f);
        Raylib.ImageDrawCircleV(ref icon, centre, 30, new Color(22, 27, 40, 255));
        Raylib.ImageDrawCircleV(ref icon, centre, 9, new Color(70, 120, 235, 255));
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var way = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-way.Y, way.X);
            var hilt = centre + (way * 14f);
            var tip = centre + (way * 27f);
            Raylib.ImageDrawTriangle(ref icon, hilt + (side * 3.5f), tip, hilt - (side * 3.5f), new Color(250, 205, 90, 255));
            Raylib.ImageDrawTriangle(ref icon, hilt - (side * 3.5f), tip, hilt + (side * 3.5f), new Color(250, 205, 90, 255));
        }

        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
