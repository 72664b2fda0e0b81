namespace KnifeOrbit.App.Tests.Window;

/// <summary>A table of cases that open the game window on a private X server; skipped, with the reason, without one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.MissingTool is { } reason)
        {
            Skip = reason;
        }
    }
}
