namespace KnifeOrbit.Platform.Replay;

/// <summary>The names of keys as recordings write them, made once so that writing one allocates nothing.</summary>
internal static class KeyNames
{
    private static readonly string[] names = Enum.GetValues<Key>().Select(k => k.ToString()).ToArray();

    public static string Of(Key key) => (int)key >= 0 && (int)key < names.Length ? names[(int)key] : key.ToString();
}
