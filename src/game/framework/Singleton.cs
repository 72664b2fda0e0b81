using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Game.Framework;

/// <summary>
/// Base of the components a scene holds one of and that others reach without a reference: the first access
/// finds the scene's active component, keeps it, and searches again once the kept one has been destroyed.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Component
{
#pragma warning disable IDE1006 // the names of these two statics are shared with the level designers' docs
    private static readonly object _lock = new();
    private static T? _instance;
#pragma warning restore IDE1006

    /// <summary>
    /// For a component that reaches the scene's one through <see cref="Instance"/>: what a built scene lacks
    /// for that, or null.
    /// </summary>
    public static string? MissingFrom(BuiltScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindFirst<T>() is null ? $"relies on the {typeof(T).Name} of the scene, and the scene has no active one" : null;
    }

    /// <summary>The scene's component, or null (after logging an error) when the scene has none.</summary>
    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                var runtime = Runtime.Current;
                // A component kept from another runtime (an earlier test, say) belongs to no scene of this one.
                if (!Exists(_instance) || (runtime is not null && _instance.Runtime != runtime))
                {
                    _instance = runtime?.FindFirst<T>();
                }

                if (_instance is null)
                {
                    runtime?.Log.Error("В сцене не найдено синглтона" + typeof(T).Name);
                }

                return _instance!;
            }
        }
    }
}
