using KnifeOrbit.Game.Framework;
using KnifeOrbit.Game.Pooling;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Enemies;

/// <summary>Fires bullets from the "Bullet" pool out of its barrel, at most once per <c>rateOfFire</c> seconds.</summary>
public sealed class Gun : Component, ICheckedSettings, ISceneCheck
{
    [Setting]
    private SceneObject? barrel;

    [Setting]
    private float rateOfFire;

    private float fireTimer;

    /// <summary>Seconds of game time between two shots.</summary>
    public float RateOfFire => rateOfFire;

    public SceneObject? Barrel => barrel;

    public void CheckSettings(SceneCheck check) => check.Refuse(this, barrel is null ? "needs its barrel, where the bullets leave" : null);

    /// <summary>
    /// A bullet ends by being destroyed: a pool that takes it back by itself finds it gone, and that delayed
    /// return fails; the game plays on, so it is a warning.
    /// </summary>
    public void CheckScene(SceneCheck check)
    {
        check.Refuse(this, ObjectPooler.MissingFrom(check.Scene, [GameConstants.PoolBullet], makes: typeof(Bullet)));
        check.Warn(this, ObjectPooler.FindPool(check.Scene, GameConstants.PoolBullet)!.autoReturn
            ? $"spawns from the pool '{GameConstants.PoolBullet}', which takes its objects back by itself (autoReturn): the return of a bullet that burst fails"
            : null);
    }

    public void SetRateOfFire(float rateOfFire) => this.rateOfFire = rateOfFire;

    public void Fire()
    {
        if (Time.Now < fireTimer)
        {
            return;
        }

        fireTimer = Time.Now + rateOfFire;
        var bullet = ObjectPooler.Instance.SpawnObject(GameConstants.PoolBullet);
        var muzzle = barrel!.Transform;
        bullet.Transform.Position = muzzle.Position;
        bullet.Transform.Rotation = muzzle.Rotation;
        var logic = bullet.GetComponent<Bullet>()
            ?? throw new InvalidOperationException($"The pool {GameConstants.PoolBullet} gave '{bullet.Path}', which has no Bullet.");
        logic.PrepareBullet();
    }
}
