/*
 * Passes itself as T, so its broadcasts travel on separate static lists.
 */
namespace KnifeOrbit.Game.ProgressBars;

public sealed class FirstExampleProgressBar : SceneLineProgressBar<FirstExampleProgressBar>
{
}
