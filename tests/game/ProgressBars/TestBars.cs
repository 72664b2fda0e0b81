/*
 * Closes the generic bases over separate classes, so that each bar type has static channels of its
 * own.
 */
using KnifeOrbit.Game.ProgressBars;

namespace KnifeOrbit.Game.Tests.ProgressBars;

public sealed class LineBarA : SceneLineProgressBar<LineBarA>
{
}

public sealed class LineBarB : SceneLineProgressBar<LineBarB>
{
}

public sealed class StageBarA : SceneStageProgressBar<StageBarA>
{
    public void UseAnimation(string state) => AnimationHash = KnifeOrbit.Platform.Core.NameHash.Of(state);
}
