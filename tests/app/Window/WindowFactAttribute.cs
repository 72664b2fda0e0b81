namespace KnifeOrbit.App.Tests.Window;

/// <summary>A test that opens the game window on a private X server; skipped, with the reason, without one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.MissingTool is { } reason)
        {
            Skip = reason;
        }
    }
}
