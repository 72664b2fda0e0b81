namespace KnifeOrbit.Game.Framework;

/// <summary>
/// The level's event hub: five callback lists, each opened by a shared logging callback, and a game-over mark
/// that lets only the first of win and loss through.
/// </summary>
public sealed class Observer : Singleton<Observer>
{
    private static readonly Action logStartGame = () => Runtime.Current?.Log.Info("OnStartGame");
    private static readonly Action logLoseLevel = () => Runtime.Current?.Log.Info("OnLoseLevel");
    private static readonly Action logWinLevel = () => Runtime.Current?.Log.Info("OnWinLevel");
    private static readonly Action logLoadNextScene = () => Runtime.Current?.Log.Info("OnLoadNextLevel");
    private static readonly Action logRestartScene = () => Runtime.Current?.Log.Info("OnRestart");

    public readonly CallbackList OnStartGame = new(logStartGame);
    public readonly CallbackList OnLoseLevel = new(logLoseLevel);
    public readonly CallbackList OnWinLevel = new(logWinLevel);
    public readonly CallbackList OnLoadNextScene = new(logLoadNextScene);
    public readonly CallbackList OnRestartScene = new(logRestartScene);

    private bool isGameOver;

    public bool IsGameOver => isGameOver;

    public void CallOnWinLevel()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        OnWinLevel.Invoke();
    }

    public void CallOnLoseLevel()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        OnLoseLevel.Invoke();
    }

    public void StartGame() => OnStartGame.Invoke();
}
