/*
 * Damages one content file in place and returns a short description of the change. Mutate draws
 * the kind of change and hands over to one method, which draws its details from the same
 * generator, so the number and order of draws are part of what a seed means. The text changes fall
 * back to Tree when their pattern finds nothing, and Tree falls back to FlipBytes when the text
 * does not parse or has too few nodes. Nothing here keeps the old contents, so the caller must
 * have read them beforehand.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace KnifeOrbit.Fuzz;

/// <summary>
/// Makes one random change to one content file: in its bytes, its text, its JSON tree, or the kind of file
/// it is. Each change is described in a few words so that a failure can be told apart and made again.
/// </summary>
internal static partial class Mutator
{
    /// <summary>
    /// Spliced into the text as they stand, so entries such as 01, 1. and .5 need not be valid
    /// JSON. Others sit at the edge of a type: 2147483648 is one past the largest int, 1e39 is too
    /// big for a float and 1e400 for a double.
    /// </summary>
    private static readonly string[] numbers =
        ["1e39", "-3e38", "3.4e38", "1e400", "-1e400", "1e19", "1e30", "1e9", "-1e9", "1000001", "0", "-0", "-1", "1e-45", "0.5", "2147483648", "-2147483649", "9007199254740993", "nan", "NaN", "Infinity", "-inf", "0x10", "01", "1.", ".5"];

    /// <summary>
    /// Written between quotes without further escaping, so a doubled backslash here is a single one
    /// in the file and starts a JSON escape there. An entry with a bare quote would end the string
    /// early.
    /// </summary>
    private static readonly string[] strings =
        ["", " ", "x", "Obs\\nerver", "a\\u0000b", "\\u0000", "line\\r\\nbreak", "tab\\there", "@", "@self", "@self/", "@/", "@..", "@Nope/Nope", "../../etc/passwd", "/dev/zero", "a/../../b.json", "pools/", "C:\\\\x", "é", "\\ud800", "#", "#zzzzzz", "Default", "Ground", "player", "knife", "bullet", "pools/bullets.json", "animation/hero.json"];

    /// <summary>
    /// Each entry must be valid JSON, because Tree parses it; DuplicateKey writes it as text.
    /// </summary>
    private static readonly string[] kinds = ["0", "1.5", "\"s\"", "true", "false", "null", "[]", "{}", "[0, 0, 0]", "[[]]", "{\"type\": \"Transform\"}"];

    public static string Mutate(string file, FuzzRandom random, string outside)
    {
        var bytes = File.ReadAllBytes(file);
        // The repeated labels are weights. Out of 15 draws, numbers and strings have 2 each, Tree
        // has 6 (9 to 14), and the other kinds have 1 each.
        switch (random.Below(15))
        {
            case 0:
                return FlipBytes(file, bytes, random);
            case 1:
                return InvalidUtf8(file, bytes, random);
            case 2:
            case 3:
                return ReplaceNumber(file, Encoding.UTF8.GetString(bytes), random);
            case 4:
            case 5:
                return ReplaceString(file, Encoding.UTF8.GetString(bytes), random);
            case 6:
                return DuplicateKey(file, Encoding.UTF8.GetString(bytes), random);
            case 7:
                return Truncate(file, bytes, random);
            case 8:
                return Special(file, random, outside);
            default:
                return Tree(file, Encoding.UTF8.GetString(bytes), random);
        }
    }

    private static string FlipBytes(string file, byte[] bytes, FuzzRandom random)
    {
        var count = 1 + random.Below(4);
        // The length test keeps an empty file from being indexed; it is written back empty.
        for (var i = 0; i < count && bytes.Length > 0; i++)
        {
            bytes[random.Below(bytes.Length)] ^= (byte)(1 << random.Below(8));
        }

        File.WriteAllBytes(file, bytes);
        return $"flip {count} bits";
    }

    private static string InvalidUtf8(string file, byte[] bytes, FuzzRandom random)
    {
        var quotes = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == '"').ToList();
        // The bytes go in just after a quote, or at the start of a file that has none.
        var at = quotes.Count > 0 ? random.Pick(quotes) + 1 : 0;
        byte[][] bad = [[0xFF], [0xFE, 0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0x80]];
        var insert = random.Pick(bad);
        // Written as bytes, since encoding a string as UTF-8 would not give ill-formed sequences.
        File.WriteAllBytes(file, [.. bytes[..at], .. insert, .. bytes[at..]]);
        return "invalid UTF-8 in a string";
    }

    private static string ReplaceNumber(string file, string text, FuzzRandom random)
    {
        var matches = NumberToken().Matches(text);
        if (matches.Count == 0)
        {
            return Tree(file, text, random);
        }

        var m = matches[random.Below(matches.Count)];
        var value = random.Pick(numbers);
        // Cutting by index leaves the comments and layout around the number as they were, which
        // Tree does not.
        File.WriteAllText(file, text[..m.Index] + value + text[(m.Index + m.Length)..]);
        return $"number to {value}";
    }

    private static string ReplaceString(string file, string text, FuzzRandom random)
    {
        var matches = StringToken().Matches(text);
        if (matches.Count == 0)
        {
            return Tree(file, text, random);
        }

        var m = matches[random.Below(matches.Count)];
        string value;
        string what;
        switch (random.Below(4))
        {
            case 0:
                value = new string('w', 1 + random.Below(5000));
                what = "a long string";
                break;
            case 1:
                // A raw newline or NUL inside a string is not JSON at all.
                value = m.Groups[1].Value + (random.Chance(50) ? "\n" : "\0") + "x";
                what = "a raw control character in a string";
                break;
            case 2:
                // Group 1 is still in its escaped form, so it can be written back between quotes
                // unchanged.
                value = random.Pick(StringToken().Matches(text)).Groups[1].Value;
                what = "a string swapped with another of the file";
                break;
            default:
                value = random.Pick(strings);
                what = $"string to \"{value}\"";
                break;
        }

        File.WriteAllText(file, text[..m.Index] + "\"" + value + "\"" + text[(m.Index + m.Length)..]);
        return what;
    }

    private static string DuplicateKey(string file, string text, FuzzRandom random)
    {
        var matches = KeyToken().Matches(text);
        if (matches.Count == 0)
        {
            return Tree(file, text, random);
        }

        var m = matches[random.Below(matches.Count)];
        // The new pair goes before the old one: "x": 5 becomes "x": null, "x": 5 when null is
        // drawn. The match holds the quotes and the colon, so just the value and a comma are
        // added.
        File.WriteAllText(file, text[..m.Index] + m.Value + " " + random.Pick(kinds) + ", " + text[m.Index..]);
        return $"key {m.Groups[1].Value} given twice";
    }

    private static string Truncate(string file, byte[] bytes, FuzzRandom random)
    {
        // Below leaves out its bound, so a file of 10 bytes keeps 0 to 9 and loses at least one.
        // An empty file stays empty.
        var length = random.Below(bytes.Length);
        File.WriteAllBytes(file, bytes[..length]);
        return "truncated";
    }

    private static string Special(string file, FuzzRandom random, string outside)
    {
        // The name must be free before a link, FIFO or folder can take it. For the last case this
        // deletion is the whole mutation.
        File.Delete(file);
        switch (random.Below(7))
        {
            case 0:
                File.CreateSymbolicLink(file, "/dev/zero");
                return "a link to /dev/zero";
            case 1:
                // Each link points at the other, so following either never ends at a file.
                // ContentFuzzer.Restore knows the .loop name; another helper path would have to be
                // removed there too.
                File.CreateSymbolicLink(file, file + ".loop");
                File.CreateSymbolicLink(file + ".loop", file);
                return "a loop of links";
            case 2:
                // Waits for the tool to end, so that the FIFO is in place before the scene is
                // played. Opening it to read blocks until a writer comes, which is a way to reach
                // the watchdog.
                using (var p = Process.Start("mkfifo", [file]))
                {
                    p.WaitForExit();
                }

                return "a FIFO";
            case 3:
                Directory.CreateDirectory(file);
                return "a folder";
            case 4:
                File.CreateSymbolicLink(file, outside);
                return "a link out of the content folder";
            case 5:
                File.WriteAllBytes(file, []);
                return "an empty file";
            default:
                return "a missing file";
        }
    }

    private static string Tree(string file, string text, FuzzRandom random)
    {
        JsonNode? root;
        try
        {
            // Comments and trailing commas are accepted here but are gone from the file once the
            // tree is written back.
            root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        }
        catch (System.Text.Json.JsonException)
        {
            return FlipBytes(file, Encoding.UTF8.GetBytes(text), random);
        }

        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        if (nodes.Count < 2)
        {
            return FlipBytes(file, Encoding.UTF8.GetBytes(text), random);
        }

        // Collect puts the root first, so index 0 is skipped and the node has a parent. With 5
        // nodes the draw gives 1 to 4.
        var node = nodes[1 + random.Below(nodes.Count - 1)];
        var parent = node.Parent!;
        string what;
        switch (random.Below(5))
        {
            case 0:
                // The path is read while the node is still in the tree; once detached it would no
                // longer lead from the root.
                what = $"removed {node.GetPath()}";
                Remove(parent, node);
                break;
            // When the file has no array the guard fails and the default case runs instead. The
            // array is drawn afresh and need not be near the node picked above.
            case 1 when FindArray(nodes, random) is { } array:
                array.Clear();
                what = $"emptied {array.GetPath()}";
                break;
            case 2 when FindArray(nodes, random) is { } array && array.Count > 0:
                // Adds 1 to 4 copies, but about one time in ten the bound is 400, to try a much
                // longer list.
                var copies = 1 + random.Below(random.Chance(10) ? 400 : 4);
                var item = array[random.Below(array.Count)]!;
                for (var i = 0; i < copies; i++)
                {
                    // A JsonNode can have just one parent, so each copy must be a clone; adding
                    // the item itself again would throw.
                    array.Add(item.DeepClone());
                }

                what = $"copied an item of {array.GetPath()} {copies} times";
                break;
            default:
                var kind = random.Pick(kinds);
                what = $"{node.GetPath()} to {kind}";
                Replace(parent, node, JsonNode.Parse(kind));
                break;
        }

        File.WriteAllText(file, root!.ToJsonString());
        return what;
    }

    private static JsonArray? FindArray(List<JsonNode> nodes, FuzzRandom random)
    {
        var arrays = nodes.OfType<JsonArray>().ToList();
        return arrays.Count == 0 ? null : random.Pick(arrays);
    }

    private static void Collect(JsonNode? node, List<JsonNode> nodes)
    {
        // JSON null is a C# null in this tree, with no parent or path, so it is left out and not
        // picked for a change.
        if (node is null)
        {
            return;
        }

        nodes.Add(node);
        if (node is JsonObject o)
        {
            foreach (var (_, v) in o)
            {
                Collect(v, nodes);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var v in a)
            {
                Collect(v, nodes);
            }
        }
    }

    private static void Remove(JsonNode parent, JsonNode node)
    {
        if (parent is JsonObject o)
        {
            // Finds the key by reference, not by value, since two keys of an object may hold equal
            // values.
            o.Remove(o.First(p => ReferenceEquals(p.Value, node)).Key);
        }
        else if (parent is JsonArray a)
        {
            a.Remove(node);
        }
    }

    private static void Replace(JsonNode parent, JsonNode node, JsonNode? with)
    {
        if (parent is JsonObject o)
        {
            // A null here writes JSON null under the key; it does not remove the key.
            o[o.First(p => ReferenceEquals(p.Value, node)).Key] = with;
        }
        else if (parent is JsonArray a)
        {
            a[a.IndexOf(node)] = with;
        }
    }

    /// <summary>
    /// The look-around refuses a digit next to a letter, digit or quote, so "a1" and "12" in quotes
    /// give no match, while [-1.5e3, 20] gives -1.5e3 and 20.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.""])-?\d+(\.\d+)?([eE][-+]?\d+)?(?![\w""])")]
    private static partial Regex NumberToken();

    /// <summary>
    /// A backslash takes the next character with it, so an escaped quote does not end the match.
    /// Group 1 is the text without its quotes.
    /// </summary>
    [GeneratedRegex(@"""((?:[^""\\]|\\.)*)""(?!\s*:)")]
    private static partial Regex StringToken();

    [GeneratedRegex(@"""(\w+)""\s*:")]
    private static partial Regex KeyToken();
}
