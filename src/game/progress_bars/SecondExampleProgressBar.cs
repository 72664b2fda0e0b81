/*
 * Has its own broadcast channel, because T is this class.
 */
namespace KnifeOrbit.Game.ProgressBars;

public sealed class SecondExampleProgressBar : SceneLineProgressBar<SecondExampleProgressBar>
{
}
