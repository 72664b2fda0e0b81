using System.Globalization;
using KnifeOrbit.Game.Player;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Hud;

/// <summary>
/// Writes the ring's knife count as "n / capacity" into the <see cref="Text"/> beside it. The capacity is what
/// the ring really holds: it takes a knife while it holds no more than its <c>maxKnivesCount</c>, so one more
/// than that; the count shown is never above it.
/// </summary>
public sealed class KnivesCounter : Component, IScenePlaced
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

        // Every label the ring can need is made once, here, and none in play.
        var capacity = Capacity(ring);
        labels = new string[capacity + 1];
        for (var n = 0; n < labels.Length; n++)
        {
            labels[n] = Label(n, capacity);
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
        text.Value = labels.Length > 0 ? labels[Math.Clamp(count, 0, labels.Length - 1)] : Label(count, Capacity(ring));
    }

    private static int Capacity(KnivesRing ring) => Math.Max(0, (int)MathF.Floor(ring.maxKnivesCount) + 1);

    private static string Label(int count, int max) => string.Create(CultureInfo.InvariantCulture, $"{count} / {max}");
}
