/*
 * Selects how ScriptedInput.Sample plays an event and which fields it reads.
 */
namespace KnifeOrbit.Platform;

public enum ScriptedInputKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Key,
    Click,
}
