/*
 * Is its own T, so it shares no broadcast list with other bar classes.
 */
namespace KnifeOrbit.Game.ProgressBars;

public sealed class HealthExampleTreeProgressBar : SceneLineProgressBar<HealthExampleTreeProgressBar>
{
}
