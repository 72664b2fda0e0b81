using System.Numerics;

namespace KnifeOrbit.Platform.Input;

/// <summary>A UI element's place on the screen, so that scripted clicks can press its centre.</summary>
public interface IScreenArea
{
    /// <summary>Centre in screen pixels, origin at the top left, y downwards.</summary>
    Vector2 ScreenCenter { get; }
}
