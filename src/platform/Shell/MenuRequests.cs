namespace KnifeOrbit.Platform.Shell;

/// <summary>
/// A page of the host's menu asked for by the game (a button of the scene's UI, say), by its title: the window
/// opens its menu on that page at its next turn; a host without a menu never takes the request.
/// </summary>
public sealed class MenuRequests
{
    private string? pending;

    public void Open(string pageTitle)
    {
        ArgumentException.ThrowIfNullOrEmpty(pageTitle);
        pending = pageTitle;
    }

    /// <summary>The page asked for since the last call, or null.</summary>
    public string? Take()
    {
        var page = pending;
        pending = null;
        return page;
    }
}
