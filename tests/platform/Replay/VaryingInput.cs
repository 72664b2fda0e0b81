using System.Numerics;

namespace KnifeOrbit.Platform.Tests.Replay;

/// <summary>Input that changes all the time: keys, the pointer, the stick and touches, by the pass's number.</summary>
public sealed class VaryingInput : IInputDevice
{
    private int pass;

    public void Sample(RawInput raw, double gameTime)
    {
        pass++;
        raw.SetKey(Key.W, pass % 40 < 25);
        raw.SetKey(Key.Space, pass % 70 == 3);
        raw.PointerDown = pass % 30 < 12;
        raw.PointerPosition = new Vector2(0.1f * pass, 720 - (0.3f * pass));
        raw.Stick = new Vector2(MathF.Sin(pass * 0.05f), MathF.Cos(pass * 0.07f)) * (pass % 90 < 45 ? 1 : 0);
        raw.TouchCount = pass % 50 < 10 ? 2 : 0;
        raw.TouchIds[0] = 3;
        raw.TouchIds[1] = 8;
        raw.TouchPositions[0] = new Vector2(pass, 2 * pass);
        raw.TouchPositions[1] = new Vector2(100, 100);
    }
}
