namespace KnifeOrbit.Platform.Audio;

/// <summary>A music loop as written in the bank: tracks of notes on a grid of steps at a tempo.</summary>
public sealed class MusicPattern
{
    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 120f;

    public int StepsPerBeat { get; init; } = 4;

    public float Volume { get; init; } = 1f;

    public required IReadOnlyList<MusicTrack> Tracks { get; init; }

    public float StepSeconds => 60f / Tempo / StepsPerBeat;

    /// <summary>The loop's length in steps: that of its longest track.</summary>
    public int Steps
    {
        get
        {
            var steps = 0;
            foreach (var t in Tracks)
            {
                steps = Math.Max(steps, t.Steps);
            }

            return steps;
        }
    }
}
