namespace KnifeOrbit.Game.ProgressBars;

/// <summary>The stage bar of the stage demo; its completed points play the "StageComplete" state.</summary>
public sealed class ExampleStageBar : SceneStageProgressBar<ExampleStageBar>
{
    protected override void Created() => AnimationHash = NameHash.Of("StageComplete");
}
