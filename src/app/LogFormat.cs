namespace KnifeOrbit.App;

public enum LogFormat
{
    /// <summary>One readable line per log entry.</summary>
    Text,

    /// <summary>One JSON object per line, for tools; scene changes and watches too.</summary>
    Jsonl,
}
