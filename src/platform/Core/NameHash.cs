namespace KnifeOrbit.Platform.Core;

/// <summary>The stable 32-bit hash by which animator parameters and states are addressed (FNV-1a of UTF-16).</summary>
public static class NameHash
{
    public static int Of(string name)
    {
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        return unchecked((int)hash);
    }
}
