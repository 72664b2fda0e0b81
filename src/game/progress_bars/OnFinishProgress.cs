namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Tells the listeners of class <typeparamref name="SceneProgressBar"/> that one of its bars has finished.</summary>
#pragma warning disable CA1815 // a message, never compared
public struct OnFinishProgress<SceneProgressBar>
#pragma warning restore CA1815
    where SceneProgressBar : class
{
}
