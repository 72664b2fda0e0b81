using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Audio;

/// <summary>The sounds of the content, by name: every <c>assets/sounds/&lt;name&gt;.json</c>.</summary>
public sealed class SoundBank
{
    public const string Folder = "assets/sounds";

    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);

    public SoundBank(IEnumerable<SoundClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        foreach (var c in clips)
        {
            this.clips[c.Name] = c;
        }
    }

    public IReadOnlyCollection<SoundClip> Clips => clips.Values;

    /// <summary>Reads every sound file of the content; the first file that is wrong throws a
    /// <see cref="ContentException"/>. A content folder without sounds gives an empty bank.</summary>
    public static SoundBank Load(ContentFolder content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var folder = content.FullPath(Folder);
        if (!Directory.Exists(folder))
        {
            return new SoundBank([]);
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var clips = new List<SoundClip>(files.Length);
        foreach (var full in files)
        {
            var label = content.NameOf(full);
            clips.Add(SoundFileReader.Read(label, Path.GetFileNameWithoutExtension(full), content.ReadText(full, label)));
        }

        return new SoundBank(clips);
    }

    public bool TryGet(string name, out SoundClip clip) => clips.TryGetValue(name, out clip!);

    /// <summary>Renders every clip not rendered yet.</summary>
    public void RenderAll() => Render(null);

    /// <summary>Renders the clips of one group not rendered yet.</summary>
    public void Render(AudioGroup? group)
    {
        foreach (var c in clips.Values)
        {
            if (group is null || c.Group == group)
            {
                _ = c.Samples;
            }
        }
    }
}
