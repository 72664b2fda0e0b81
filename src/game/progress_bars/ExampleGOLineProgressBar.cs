/*
 * Gives GOLineProgressBar a concrete, sealed type without changing its behaviour.
 */
namespace KnifeOrbit.Game.ProgressBars;

public sealed class ExampleGOLineProgressBar : GOLineProgressBar
{
}
