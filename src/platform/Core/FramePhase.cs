namespace KnifeOrbit.Platform.Core;

/// <summary>
/// The phases of one game frame, in the order <see cref="FrameLoop"/> runs them. Code and docs that depend on
/// the order name the phase rather than its position.
/// </summary>
public enum FramePhase
{
    /// <summary>Frame time is added to game time, input is sampled, and the physics steps due are counted.</summary>
    TimeAndInput,

    /// <summary>Before-first-frame moments of the components activated since it last ran, repeated until none waits.</summary>
    FirstFrameSteps,

    /// <summary>The UI's pointer pass: hit-testing against buttons and their clicks, in game and UI frames.</summary>
    UIPointer,

    /// <summary>Per due step: every-physics-step moments, the world's step with its contacts, physics-step waits.</summary>
    PhysicsSteps,

    /// <summary>Every-frame moments, in creation order.</summary>
    EveryFrame,

    /// <summary>Routines whose one-frame or seconds wait has ended.</summary>
    FrameRoutines,

    /// <summary>Animators advance, the IK pass runs, look-at constraints turn.</summary>
    Animation,

    /// <summary>After-frame moments, in creation order.</summary>
    AfterEveryFrame,

    /// <summary>The host's renderer draws, on hosts that draw and in frames that are drawn.</summary>
    Drawing,

    /// <summary>The audio follows the game: the listener moves to the view, ducking and music catch up with game time.</summary>
    Audio,

    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrameRoutines,

    /// <summary>Destructions take effect, then a requested scene load replaces the scene.</summary>
    EndOfFrame,
}
