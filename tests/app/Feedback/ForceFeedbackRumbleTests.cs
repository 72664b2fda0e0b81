using System.Buffers.Binary;
using KnifeOrbit.Desktop.Rumble;

namespace KnifeOrbit.App.Tests.Feedback;

public sealed class ForceFeedbackRumbleTests
{
    [Theory]
    // heavy, light, seconds → strong, weak magnitudes and length in ms; none for a request that would not turn a motor.
    [InlineData(0.9f, 0.6f, 0.30f, 58982, 39321, 300)]
    [InlineData(0.25f, 0.5f, 0.12f, 16384, 32768, 120)]
    [InlineData(1.5f, -1f, 0.05f, 65535, 0, 50)]
    [InlineData(0.5f, 0.5f, 1e6f, 32768, 32768, 0x7fff)] // the longest the system takes
    [InlineData(0.2f, 0.2f, 1e-5f, 13107, 13107, 1)] // never 0, which would play for ever
    [InlineData(0f, 0f, 1f, -1, -1, -1)]
    [InlineData(0.5f, 0.5f, 0f, -1, -1, -1)]
    [InlineData(float.NaN, float.NaN, 0.2f, -1, -1, -1)]
    [InlineData(0.5f, 0.5f, float.NaN, -1, -1, -1)]
    public void ARequest_BecomesOneRumbleEffect_PlayedOnce(float heavy, float light, float seconds, int strong, int weak, int milliseconds)
    {
        var pad = new FakePad();
        new ForceFeedbackRumble(pad).Rumble(heavy, light, seconds);

        if (strong < 0)
        {
            Assert.Empty(pad.Effects);
            Assert.Empty(pad.Events);
            return;
        }

        var effect = Assert.Single(pad.Effects);
        Assert.Equal((ForceFeedbackRumble.RumbleType, (short)-1), (effect.Type, effect.Id));
        Assert.Equal((strong, weak, milliseconds), (effect.Strong, effect.Weak, effect.Milliseconds));
        Assert.Equal((ForceFeedbackRumble.ForceFeedbackEvent, (ushort)FakePad.FirstId, 1), Assert.Single(pad.Events));
    }

    [Fact]
    public void TheEffectIsChangedInPlace_AndAPadThatRefusesOrIsGone_IsLookedForAgain_InSilence()
    {
        var pad = new FakePad { Present = false };
        var rumble = new ForceFeedbackRumble(pad);

        // No pad: nothing is sent, nothing is thrown.
        rumble.Rumble(0.9f, 0.6f, 0.3f);
        Assert.Empty(pad.Effects);

        // The pad plugged in: the first effect is new, the next ones change it under the id the pad gave.
        pad.Present = true;
        rumble.Rumble(0.9f, 0.6f, 0.3f);
        rumble.Rumble(0.25f, 0.5f, 0.12f);
        Assert.Equal([(short)-1, FakePad.FirstId], pad.Effects.Select(e => e.Id));
        Assert.Equal([FakePad.FirstId, FakePad.FirstId], pad.Events.Select(e => (short)e.Code));

        // A refused upload closes the pad; the next request opens it again and starts a new effect.
        pad.RefuseNext = true;
        rumble.Rumble(0.55f, 0.7f, 0.18f);
        Assert.False(pad.IsOpen);
        rumble.Rumble(0.55f, 0.7f, 0.18f);
        Assert.Equal((short)-1, pad.Effects[^1].Id);
        Assert.Equal(3, pad.Events.Count);
        Assert.Equal(2, pad.Opens);
    }

    [Fact]
    public void TheEventDevices_PassOverWhatIsNoPad_WithoutAWord()
    {
        var folder = Directory.CreateTempSubdirectory("knife-orbit-evdev-").FullName;
        try
        {
            // A file named like an event device opens but answers no device request: it is not a pad.
            File.WriteAllBytes(Path.Combine(folder, "event0"), new byte[64]);
            var pad = new EvdevPad(folder);
            Assert.False(pad.TryOpen());
            Assert.False(pad.IsOpen);

            Assert.False(new EvdevPad(Path.Combine(folder, "missing")).TryOpen());
            new ForceFeedbackRumble(new EvdevPad(folder)).Rumble(1f, 1f, 0.2f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void OnWindows_TheFirstConnectedPadRumbles_AndIsSetBackToRestWhenTheTimeIsUp()
    {
        const uint notConnected = 1167;
        var calls = new System.Collections.Concurrent.ConcurrentQueue<(uint Pad, ushort Left, ushort Right)>();
        using var rumble = new XInputRumble((pad, left, right) =>
        {
            calls.Enqueue((pad, left, right));
            return pad == 2 ? 0u : notConnected;
        });

        rumble.Rumble(0.9f, 0.6f, 0.05f);
        Assert.Equal([(0u, (ushort)58982, (ushort)39321), (1u, (ushort)58982, (ushort)39321), (2u, (ushort)58982, (ushort)39321)], calls.Take(3));

        // The timer stops the motors of the pad that took the request, which is asked first from then on.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (calls.Count < 4 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(10);
        }

        Assert.Equal((2u, (ushort)0, (ushort)0), calls.ElementAt(3));

        // Without the system's interface (as here on Linux), a request is silence.
        using var missing = new XInputRumble();
        missing.Rumble(1f, 1f, 0.1f);
        missing.Rumble(1f, 1f, 0.1f);
    }

    private sealed class FakePad : IForceFeedbackPad
    {
        public const short FirstId = 3;

        public List<(ushort Type, short Id, int Strong, int Weak, int Milliseconds)> Effects { get; } = [];

        public List<(ushort Type, ushort Code, int Value)> Events { get; } = [];

        public bool Present { get; set; } = true;

        public bool RefuseNext { get; set; }

        public int Opens { get; private set; }

        public bool IsOpen { get; private set; }

        public bool TryOpen()
        {
            if (Present)
            {
                IsOpen = true;
                Opens++;
            }

            return IsOpen;
        }

        public bool Upload(Span<byte> effect)
        {
            Assert.True(IsOpen);
            Assert.Equal(ForceFeedbackRumble.EffectSize, effect.Length);
            Effects.Add((
                BinaryPrimitives.ReadUInt16LittleEndian(effect),
                BinaryPrimitives.ReadInt16LittleEndian(effect[2..]),
                BinaryPrimitives.ReadUInt16LittleEndian(effect[16..]),
                BinaryPrimitives.ReadUInt16LittleEndian(effect[18..]),
                BinaryPrimitives.ReadUInt16LittleEndian(effect[10..])));
            if (RefuseNext)
            {
                RefuseNext = false;
                return false;
            }

            // As the system does: a new effect gets an id, a changed one keeps its own.
            if (BinaryPrimitives.ReadInt16LittleEndian(effect[2..]) == -1)
            {
                BinaryPrimitives.WriteInt16LittleEndian(effect[2..], FirstId);
            }

            return true;
        }

        public bool Write(ReadOnlySpan<byte> inputEvent)
        {
            Assert.Equal(ForceFeedbackRumble.EventSize, inputEvent.Length);
            Events.Add((
                BinaryPrimitives.ReadUInt16LittleEndian(inputEvent[16..]),
                BinaryPrimitives.ReadUInt16LittleEndian(inputEvent[18..]),
                BinaryPrimitives.ReadInt32LittleEndian(inputEvent[20..])));
            return true;
        }

        public void Close() => IsOpen = false;
    }
}
