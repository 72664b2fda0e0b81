using KnifeOrbit.Game.ProgressBars;

namespace KnifeOrbit.Game.Tests.ProgressBars;

public sealed class LineBarA : SceneLineProgressBar<LineBarA>
{
}

public sealed class LineBarB : SceneLineProgressBar<LineBarB>
{
}
