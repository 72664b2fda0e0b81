namespace KnifeOrbit.Game.Pooling;

/// <summary>
/// A component that belongs to the level where its scene places it (an enemy, a part of the HUD), and cannot
/// be an object of a pool: a pool makes its objects again and again during play and switches each off on its
/// return, so a pooled enemy fights from the pool's holder and a pooled HUD counts and draws once per copy.
/// The pooler refuses a pool whose template holds one.
/// </summary>
public interface IScenePlaced
{
}
