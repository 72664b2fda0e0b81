namespace KnifeOrbit.Game.Economy;

/// <summary>The sounds of the content's sound bank that coins and the shop play, by their file names.</summary>
public static class EconomySounds
{
    public const string Coin = "coin";
    public const string Buy = "buy";
    public const string Refuse = "refuse";
}
