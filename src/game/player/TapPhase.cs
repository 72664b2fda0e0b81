namespace KnifeOrbit.Game.Player;

#pragma warning disable CA1707 // the phase names are shared with the level designers' docs

/// <summary>The phase of the first finger on the screen in this frame.</summary>
public enum TapPhase
{
    NONE = 0,
    BEGAN = 1,
    MOVED = 2,
    STATIONARY = 3,
    ENDED = 4,
    CANCELED = 5,
}
