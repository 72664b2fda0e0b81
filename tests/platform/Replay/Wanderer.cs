using System.Numerics;

namespace KnifeOrbit.Platform.Tests.Replay;

/// <summary>
/// Moves by every kind of input and by the random source, so that any input a replay gets wrong shows in its
/// place; a press in a UI frame moves it halfway back to the start, as a menu could.
/// </summary>
public sealed class Wanderer : Component
{
    protected internal override void EveryFrame()
    {
        var step = Time.Delta;
        var move = new Vector3(Input.Stick.X, 0, Input.Stick.Y) + (Input.KeyHeld(Key.W) ? Vector3.UnitZ : Vector3.Zero);
        if (Input.PointerHeld)
        {
            move += new Vector3(Input.PointerPosition.X / 1000f, Input.PointerPosition.Y / 1000f, 0);
        }

        for (var i = 0; i < Input.TouchCount; i++)
        {
            move.Y += Input.GetTouch(i).Position.X / 10000f;
        }

        Transform.Position += (move * step) + new Vector3(Random.Value * 1e-3f, 0, 0);
    }

    protected internal override void EveryUIFrame()
    {
        if (Input.PointerPressed)
        {
            Transform.Position *= 0.5f;
        }
    }
}
