using System.Collections;
using KnifeOrbit.Game.Framework;
using KnifeOrbit.Platform.Animation;
using KnifeOrbit.Platform.Content;
using KnifeOrbit.Platform.UI;

namespace KnifeOrbit.Game.Flow;

/// <summary>
/// The end-of-level panel: hidden during play, opened by the win or the loss with its banner, lighting three
/// stars or one at 0.6-second intervals; its buttons ask the hub for the next level or a restart.
/// </summary>
public sealed class WinPanel : Component, ICheckedSettings, ISceneCheck
{
    [Setting]
    private SceneObject? winBanner;

    [Setting]
    private SceneObject? loseBanner;

    [Setting]
    private Animator? animator1;

    [Setting]
    private Animator? animator2;

    [Setting]
    private Animator? animator3;

    [Setting]
    private SceneObject? nextBtn;

    [Setting]
    private Text? scoresLabel;

    private int rating;
    private WaitForSeconds? starInterval;

    /// <summary>Stars earned: 3 after a win, 1 after a loss, 0 before the first result.</summary>
    public int Rating => rating;

    public Text? ScoresLabel => scoresLabel;

    /// <summary>A star is lit by showing the second child of its animator's object.</summary>
    public void CheckSettings(SceneCheck check) => check.Refuse(this, SettingsProblem());

    private string? SettingsProblem()
    {
        (Animator? Star, string Name)[] stars = [(animator1, nameof(animator1)), (animator2, nameof(animator2)), (animator3, nameof(animator3))];
        foreach (var (star, name) in stars)
        {
            if (star is not null && star.Transform.ChildCount < 2)
            {
                return $"{name} '{star.Object.Path}' needs two children, the unlit star and the lit one";
            }
        }

        return null;
    }

    public void CheckScene(SceneCheck check) => check.Refuse(this, Observer.MissingFrom(check.Scene));

    public void Next()
    {
        Observer.Instance.OnLoadNextScene.Invoke();
        Object.SetActive(false);
    }

    public void Restart()
    {
        Observer.Instance.OnRestartScene.Invoke();
        Object.SetActive(false);
    }

    protected override void BeforeFirstFrame()
    {
        winBanner?.SetActive(false);
        loseBanner?.SetActive(false);
        Object.SetActive(false);
        var hub = Observer.Instance;
        hub.OnWinLevel.Subscribe(() => OnGameOver(3));
        hub.OnLoseLevel.Subscribe(() => OnGameOver(1));
    }

    private void OnGameOver(int rating)
    {
        this.rating = rating;
        Object.SetActive(true);
        if (rating > 2)
        {
            winBanner?.SetActive(true);
        }
        else
        {
            nextBtn?.SetActive(false);
            loseBanner?.SetActive(true);
        }

        StartRoutine(AnimateStars());
    }

    private IEnumerator AnimateStars()
    {
        starInterval ??= new WaitForSeconds(0.6);
        LightStar(animator1);
        yield return starInterval;
        if (rating > 1)
        {
            LightStar(animator2);
        }

        yield return starInterval;
        if (rating > 2)
        {
            LightStar(animator3);
        }
    }

    private static void LightStar(Animator? star)
    {
        if (star is null)
        {
            return;
        }

        star.Transform.GetChild(1).Object.SetActive(true);
        star.SetBool("active", true);
    }
}
