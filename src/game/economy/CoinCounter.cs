using System.Globalization;
using System.Numerics;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Economy;

/// <summary>
/// The HUD's coin total: the wallet's total in the <see cref="Text"/> beside it, and a pop of its rectangle
/// (grown at once, eased back) at every coin taken or bonus added. While the game stands still (a shop opened
/// from the pause menu or the title) the number still follows a purchase, without a pop.
/// </summary>
public sealed class CoinCounter : Component, IScenePlaced
{
    [Setting]
    private Text? label;

    [Setting]
    private ScreenRect? popped;

    [Setting]
    private float popScale = 1.35f;

    [Setting]
    private float popSeconds = 0.25f;

    private CoinWallet? wallet;
    private Vector2 restSize;
    private int shownVersion = -1;
    private int shownTotal = -1;
    private float popLeft;

    /// <summary>How far the pop has still to go back, 0 at rest, 1 just after a coin.</summary>
    public float Pop => popSeconds > 0f ? popLeft / popSeconds : 0f;

    protected override void BeforeFirstFrame()
    {
        wallet = CoinWallet.Of(Runtime);
        if (Exists(popped))
        {
            restSize = popped.Size;
        }
    }

    protected override void AfterEveryFrame()
    {
        if (!Follow())
        {
            return;
        }

        if (Exists(popped))
        {
            popLeft = MathF.Max(0f, popLeft - Time.Delta);
            var t = Pop;
            popped.Size = restSize * (1f + ((popScale - 1f) * t * t));
        }
    }

    protected override void EveryUIFrame() => Follow();

    /// <summary>Shows the wallet's total when it changed, starting a pop if it rose; false without a wallet.</summary>
    private bool Follow()
    {
        wallet ??= CoinWallet.Of(Runtime);
        if (wallet is null || !Exists(wallet))
        {
            return false;
        }

        if (wallet.Version != shownVersion)
        {
            // The first showing is the stored total, not a coin: no pop for it.
            if (shownVersion >= 0 && wallet.Total > shownTotal)
            {
                popLeft = popSeconds;
            }

            shownVersion = wallet.Version;
            shownTotal = wallet.Total;
            if (Exists(label))
            {
                label.Value = Format(wallet.Total);
            }
        }

        return true;
    }

    private static string Format(int total) => total.ToString(CultureInfo.InvariantCulture);
}
