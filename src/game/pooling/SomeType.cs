/*
 * Two choices for SomeData's someType setting, which starts as Type1.
 */
namespace KnifeOrbit.Game.Pooling;

public enum SomeType
{
    Type1 = 0,
    Type2 = 1,
}
