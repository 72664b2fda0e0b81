using KnifeOrbit.Platform.Files;

namespace KnifeOrbit.Platform.Animation;

/// <summary>
/// Loads controller and clip files by asset path (relative to the assets folder), once each; animators
/// find it in the runtime's services to resolve their <c>controller</c> setting.
/// </summary>
public sealed class AnimationLibrary
{
    private readonly string root;
    private readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    /// <param name="assetsRoot">The folder asset paths are relative to (content/assets).</param>
    public AnimationLibrary(string assetsRoot)
    {
        root = Path.GetFullPath(assetsRoot);
    }

    public string AssetsRoot => root;

    /// <summary>Forgets the controllers and clips read so far; the next use reads their files again.</summary>
    public void Forget()
    {
        controllers.Clear();
        clips.Clear();
    }

    public AnimatorController LoadController(string assetPath)
    {
        var key = Normalize(assetPath);
        if (!controllers.TryGetValue(key, out var c))
        {
            c = AnimatorControllerReader.Read(key, ReadText(key), LoadClip);
            controllers[key] = c;
        }

        return c;
    }

    public AnimationClip LoadClip(string assetPath)
    {
        var key = Normalize(assetPath);
        if (!clips.TryGetValue(key, out var c))
        {
            c = AnimationClipReader.Read(key, ReadText(key));
            clips[key] = c;
        }

        return c;
    }

    private static string Normalize(string assetPath) => assetPath.Replace('\\', '/').TrimStart('/');

    private string ReadText(string key)
    {
        if (key.Any(char.IsControl))
        {
            throw new AnimationContentException(key, "$", "the path holds a control character");
        }

        var full = Path.GetFullPath(Path.Combine(root, key));
        var inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
        {
            throw new AnimationContentException(key, "$", "the path leaves the assets folder");
        }

        if (!File.Exists(full))
        {
            throw new AnimationContentException(key, "$", $"no such file under {root}");
        }

        try
        {
            return SafeFile.ReadText(full, Content.ContentFolder.MaxFileBytes, root);
        }
        catch (FileReadException e)
        {
            throw new AnimationContentException(key, "$", $"the file {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AnimationContentException(key, "$", $"cannot be read ({e.Message})");
        }
    }
}
