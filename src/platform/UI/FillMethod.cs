/*
 * Names the axis along which an Image of type Filled fills.
 */
namespace KnifeOrbit.Platform.UI;

public enum FillMethod
{
    Horizontal,
}
