using System.Numerics;

using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Effects;

/// <summary>
/// Short texts shown at world positions that rise by <see cref="Rise"/> units and fade out over
/// <see cref="Lifetime"/> seconds, popping a little larger as they appear. A fixed number of slots (a
/// <see cref="SlotRing{T}"/>); a new text takes the oldest one's slot when all are in use. Callers pass texts they keep (constants), so showing
/// one allocates nothing.
/// </summary>
public sealed class FloatingTexts : Component, ICheckedSettings
{
    /// <summary>The most texts shown at once; the slots are made at once and walked every frame.</summary>
    public const int MaxCapacity = 1_000;

    [Setting]
    private int capacity = 16;

    [Setting]
    private float lifetime = 0.9f;

    [Setting]
    private float rise = 1.6f;

    [Setting]
    private float fontSize = 30f;

    // A text shown earlier is older: the slot a new text takes when all are live is the earliest's.
    private readonly SlotRing<Entry> entries = new(static e => -e.Born);

    public int Count => entries.Count;

    public float Lifetime
    {
        get => lifetime;
        set => lifetime = value;
    }

    /// <summary>World units a text climbs over its life.</summary>
    public float Rise
    {
        get => rise;
        set => rise = value;
    }

    /// <summary>Size at the reference resolution, scaled like the UI's texts.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public void CheckSettings(SceneCheck check) => check.Refuse(this, capacity is < 0 or > MaxCapacity ? $"capacity {capacity} is not from 0 to {MaxCapacity}" : null);

    public void Show(string text, Vector3 position, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(text);
        entries.Reset(capacity);
        if (entries.Capacity == 0)
        {
            return;
        }

        entries[entries.Claim()] = new Entry(text, position, color, Time.NowPrecise);
    }

    /// <summary>The text in slot <paramref name="index"/>, placed and faded for the current game time.</summary>
    public FloatingLabel Get(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, entries.Count);
        var e = entries[index];
        var life = Life(e);

        // Ease out: fast at first, settling at the top.
        var climb = 1f - ((1f - life) * (1f - life));
        var alpha = life < 0.6f ? 1f : 1f - ((life - 0.6f) / 0.4f);
        var scale = life < 0.12f ? 0.6f + (0.4f * life / 0.12f) + (0.25f * PortableMath.Sin(life / 0.12f * MathF.PI)) : 1f;
        return new FloatingLabel(e.Text, e.Position + new Vector3(0f, rise * climb, 0f), e.Color with { A = e.Color.A * alpha }, scale);
    }

    protected internal override void Created() => entries.Reset(capacity);

    protected internal override void Deactivated() => entries.Clear();

    protected internal override void EveryFrame()
    {
        var i = 0;
        while (i < entries.Count)
        {
            if (Life(entries[i]) >= 1f)
            {
                entries.RemoveAt(i);
                continue;
            }

            i++;
        }
    }

    private float Life(in Entry e) =>
        lifetime <= 0f ? 1f : Math.Clamp((float)((Time.NowPrecise - e.Born) / lifetime), 0f, 1f);

    private readonly record struct Entry(string Text, Vector3 Position, Rgba Color, double Born);
}
