/*
 * Inherits all its behaviour from GOLineProgressBar; ExampleGOController drives it by reference.
 */
namespace KnifeOrbit.Game.ProgressBars;

public sealed class ExampleGOProgressBar : GOLineProgressBar
{
}
