/*
 * Selects which event fields matter, such as Down for keys or Target for clicks.
 */
namespace KnifeOrbit.Platform.Input;

public enum ScriptedInputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Key,
    Click,
}
