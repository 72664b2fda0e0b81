using System.Globalization;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Platform;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Hud;

/// <summary>Writes the ring's knife count as "n / max" into the <see cref="Text"/> beside it.</summary>
public sealed class KnivesCounter : Component
{
    private string[] labels = [];
    private KnivesRing? ring;
    private Text? text;
    private int shown = -1;

    protected override void BeforeFirstFrame()
    {
        ring = FindFirst<KnivesRing>();
        text = GetComponent<Text>();
        if (ring is null)
        {
            return;
        }

        // The ring accepts one knife more than its count while it holds no more than it, so labels up to
        // that many are made once, here, and none in play.
        var max = (int)MathF.Floor(ring.maxKnivesCount);
        labels = new string[Math.Max(0, max + 2)];
        for (var n = 0; n < labels.Length; n++)
        {
            labels[n] = Label(n, max);
        }
    }

    protected override void AfterEveryFrame()
    {
        if (ring is null || text is null || !SceneEntity.Exists(ring))
        {
            return;
        }

        var count = ring.KnivesCount;
        if (count == shown)
        {
            return;
        }

        shown = count;
        text.Value = count < labels.Length ? labels[count] : Label(count, (int)MathF.Floor(ring.maxKnivesCount));
    }

    private static string Label(int count, int max) => string.Create(CultureInfo.InvariantCulture, $"{count} / {max}");
}
