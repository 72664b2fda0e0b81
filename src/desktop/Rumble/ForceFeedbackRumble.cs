using System.Buffers.Binary;

namespace KnifeOrbit.Desktop.Rumble;

/// <summary>
/// Rumble through a force-feedback pad (Linux's event devices): each request changes one rumble effect (the
/// heavy motor as the strong magnitude, the light one as the weak) and plays it once for its length. A pad
/// that refuses the effect or goes away is closed and looked for again at a later request; nothing is said.
/// </summary>
internal sealed class ForceFeedbackRumble : IGamepadRumble
{
    /// <summary>Size of the system's effect record on a 64-bit system.</summary>
    public const int EffectSize = 48;

    /// <summary>Size of an input event on a 64-bit system (a time of two longs, type, code, value).</summary>
    public const int EventSize = 24;

    /// <summary>Effect type of a rumble, and the event type of force feedback.</summary>
    public const ushort RumbleType = 0x50;

    public const ushort ForceFeedbackEvent = 0x15;

    // An effect's length is a 16-bit count of milliseconds that the system holds to 0x7fff; 0 would play for ever.
    private const int LongestMilliseconds = 0x7fff;

    private readonly IForceFeedbackPad pad;
    private readonly byte[] effect = new byte[EffectSize];
    private readonly byte[] play = new byte[EventSize];
    private short effectId = -1;

    public ForceFeedbackRumble(IForceFeedbackPad pad)
    {
        ArgumentNullException.ThrowIfNull(pad);
        this.pad = pad;
    }

    public void Rumble(float heavy, float light, float seconds)
    {
        var strong = Magnitude(heavy);
        var weak = Magnitude(light);
        if (!(seconds > 0f) || (strong == 0 && weak == 0))
        {
            return;
        }

        if (!pad.IsOpen)
        {
            effectId = -1;
            if (!pad.TryOpen())
            {
                return;
            }
        }

        var length = (ushort)Math.Clamp((int)MathF.Round(MathF.Min(seconds, 60f) * 1000f), 1, LongestMilliseconds);
        Encode(effect, effectId, strong, weak, length);
        if (!pad.Upload(effect))
        {
            Forget();
            return;
        }

        effectId = BinaryPrimitives.ReadInt16LittleEndian(effect.AsSpan(2));
        Array.Clear(play);
        BinaryPrimitives.WriteUInt16LittleEndian(play.AsSpan(16), ForceFeedbackEvent);
        BinaryPrimitives.WriteUInt16LittleEndian(play.AsSpan(18), (ushort)effectId);
        BinaryPrimitives.WriteInt32LittleEndian(play.AsSpan(20), 1);
        if (!pad.Write(play))
        {
            Forget();
        }
    }

    /// <summary>
    /// The effect record: type, id (−1 for a new effect), direction, trigger (button, interval), replay
    /// (length, delay), then at 16 the rumble's strong and weak magnitudes; the rest of the union is zero.
    /// </summary>
    internal static void Encode(Span<byte> into, short id, ushort strong, ushort weak, ushort milliseconds)
    {
        into.Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(into, RumbleType);
        BinaryPrimitives.WriteInt16LittleEndian(into[2..], id);
        BinaryPrimitives.WriteUInt16LittleEndian(into[10..], milliseconds);
        BinaryPrimitives.WriteUInt16LittleEndian(into[16..], strong);
        BinaryPrimitives.WriteUInt16LittleEndian(into[18..], weak);
    }

    private static ushort Magnitude(float strength) =>
        float.IsNaN(strength) ? (ushort)0 : (ushort)MathF.Round(Math.Clamp(strength, 0f, 1f) * ushort.MaxValue);

    private void Forget()
    {
        pad.Close();
        effectId = -1;
    }
}
