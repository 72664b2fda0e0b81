namespace KnifeOrbit.Game.ProgressBars;

/// <summary>
/// Passes itself as the base's type argument and adds nothing more.
/// </summary>
public sealed class StageExampleTreeProgressBar : SceneStageProgressBar<StageExampleTreeProgressBar>
{
}
