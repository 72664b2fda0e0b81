using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.ProgressBars;

/// <summary>Drives one object line bar, full at start, with Z (down) and C (up).</summary>
public sealed class ExampleGOController : Component, ICheckedSettings
{
    [Setting]
    private ExampleGOProgressBar? exampleBar;

    private float currHP;
    private bool subscribed;

    public float CurrHP => currHP;

    public ExampleGOProgressBar? ExampleBar
    {
        get => exampleBar;
        set => exampleBar = value;
    }

    public void CheckSettings(SceneCheck check) => check.Refuse(this, exampleBar is null ? "needs its exampleBar" : null);

    protected override void Activated()
    {
        // The bar's list belongs to the bar, which lives as long as the scene; one subscription is enough.
        if (!subscribed && exampleBar is not null)
        {
            subscribed = true;
            exampleBar.OnProgressFinished.Subscribe(Death);
        }
    }

    protected override void BeforeFirstFrame()
    {
        currHP = 100;
        InitializeBar();
    }

    protected override void EveryFrame()
    {
        if (Input.KeyHeld(Key.Z))
        {
            currHP += Time.Delta * -50;
            exampleBar!.UpdateCurrentProgress(currHP);
        }

        if (Input.KeyHeld(Key.C))
        {
            currHP += Time.Delta * 50;
            exampleBar!.UpdateCurrentProgress(currHP);
        }

        currHP = Math.Clamp(currHP, 0, 100);
    }

    private void InitializeBar() => exampleBar!.Initialize(0, currHP, currHP);

    private void Death() => Log.Info("<color=yellow> Finish in GO progress bar! </color>");
}
