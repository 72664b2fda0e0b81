namespace KnifeOrbit.Platform.Core;

/// <summary>The UI's pointer pass: hit-testing against buttons and their clicks, once in a frame of either kind.</summary>
public interface IUiSystem
{
    /// <summary>Runs the pass for the current frame; later calls in the same frame do nothing.</summary>
    void Update();
}
