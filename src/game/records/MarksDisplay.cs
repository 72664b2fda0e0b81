using System.Globalization;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Records;

/// <summary>
/// The result panel's marks beside its stars: the crown and the clock lit when this win earned them, and the
/// time of the win with the best time and the par. Shown after a win, hidden after a loss.
/// </summary>
public sealed class MarksDisplay : Component
{
    [Setting]
    private Image? crown;

    [Setting]
    private Image? clock;

    [Setting]
    private Text? times;

    [Setting]
    private Rgba lit = new(1f, 0.82f, 0.25f, 1f);

    [Setting]
    private Rgba unlit = new(0.24f, 0.27f, 0.34f, 1f);

    private LevelMarks? marks;
    private WinRecord? shown;

    protected override void BeforeFirstFrame() => marks = FindFirst<LevelMarks>();

    protected override void EveryFrame()
    {
        var last = marks?.Last;
        if (last == shown)
        {
            return;
        }

        shown = last;
        if (last is not { } record)
        {
            return;
        }

        // The marks' objects start hidden: a loss never shows them.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).Object.SetActive(true);
        }

        if (crown is not null)
        {
            crown.Color = record.Crown ? lit : unlit;
        }

        if (clock is not null)
        {
            clock.Color = record.Clock ? lit : unlit;
        }

        if (times is not null)
        {
            var best = record.NewBest ? "new best!" : "best " + SkillRecords.FormatTime(record.BestMs);
            var par = record.ParMs > 0 ? "  ·  par " + SkillRecords.FormatTime(record.ParMs) : string.Empty;
            times.Value = string.Create(CultureInfo.InvariantCulture, $"Time {SkillRecords.FormatTime(record.TimeMs)}  ·  {best}{par}");
        }
    }
}
