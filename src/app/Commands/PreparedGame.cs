using KnifeOrbit.App.Front;
using KnifeOrbit.App.Replays;
using KnifeOrbit.Game.Economy;

namespace KnifeOrbit.App.Commands;

/// <summary>A game made ready to show in the window: composed, recording, its title and pages made, its first scene loaded.</summary>
internal sealed record PreparedGame(GameSession Session, GameRecording Recording, ShopPage Shop, FrontDoor? Front, LooksPreview Preview);
