/*
 * Checks the house layout that ContentLayout gives JSON content, by comparing exact text. Format
 * rewrites a text into that layout, and IsFormatted tells whether a text already has it. The tests
 * cover a nested scene, lists too long for one line, and input that Format refuses.
 */
using System.Text.Json;
using KnifeOrbit.Platform.Content;

namespace KnifeOrbit.Platform.Tests.Content;

public sealed class ContentLayoutTests
{
    [Fact]
    public void A_scene_written_one_value_a_line_is_laid_out_as_a_list_of_objects()
    {
        var spread = """
            {
             "objects": [
              { "name": "Observer", "components": [ { "type": "Observer" } ] },
              {
               "template": "ground",
               "name": "Ground1",
               "position": [
                0,
                0.50,
                1e1
               ],
               "components": [
                { "type": "MeshRenderer", "color": [ 0.55, 0.75, 0.45, 1 ], "size": [ 24, 1, 10 ] },
                { "type": "BoxCollider", "size": [ 24, 1, 10 ] }
               ]
              },
              { "name": "Canvas", "components": [ { "type": "Canvas" } ],
                "children": [ { "name": "Joystick", "components": [ { "type": "Joystick", "radius": 80 } ] } ] }
             ],
             "expectedLog": [ "a \u00e9 line" ]
            }
            """;

        // Once an object is broken up, its lists of objects go one entry a line, even the lone
        // Canvas component that would fit. The blank last line makes the expected text end in a
        // newline, and ReplaceLineEndings keeps the test independent of this file's own line
        // endings.
        Assert.Equal(
            """
            {
              "objects": [
                {"name": "Observer", "components": [{"type": "Observer"}]},
                {"template": "ground", "name": "Ground1", "position": [0, 0.50, 1e1],
                  "components": [
                    {"type": "MeshRenderer", "color": [0.55, 0.75, 0.45, 1], "size": [24, 1, 10]},
                    {"type": "BoxCollider", "size": [24, 1, 10]}
                  ]
                },
                {"name": "Canvas",
                  "components": [
                    {"type": "Canvas"}
                  ],
                  "children": [
                    {"name": "Joystick", "components": [{"type": "Joystick", "radius": 80}]}
                  ]
                }
              ],
              "expectedLog": ["a \u00e9 line"]
            }

            """.ReplaceLineEndings("\n"),
            ContentLayout.Format(spread));
    }

    [Fact]
    public void Long_lists_of_names_and_long_tables_break_one_entry_a_line_and_the_result_is_stable()
    {
        // Joined on one line the names take 274 characters and the layers 182, while gravity is
        // short enough to stay whole.
        var names = string.Join(", ", Enumerable.Range(1, 12).Select(i => $"\"scenes/level{i:00}.json\""));
        var layers = string.Join(", ", Enumerable.Range(0, 12).Select(i => $"\"{i}\": \"Layer{i}\""));
        var once = ContentLayout.Format($$"""{"scenes": [{{names}}], "layers": {{{layers}}}, "gravity": [0, -9.81, 0]}""");

        var lines = once.Split('\n');
        // Whole lines are compared, so the last entries are used, which have no comma after them.
        Assert.Contains("    \"scenes/level12.json\"", lines);
        Assert.Contains("    \"11\": \"Layer11\"", lines);
        Assert.Contains("  \"gravity\": [0, -9.81, 0]", lines);
        Assert.Equal(once, ContentLayout.Format(once));
        Assert.True(ContentLayout.IsFormatted(once));
        Assert.False(ContentLayout.IsFormatted(once.Replace("[0, -9.81, 0]", "[0,-9.81,0]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Text_with_comments_is_refused_rather_than_rewritten_without_them()
    {
        // ThrowsAny accepts subclasses, which System.Text.Json throws for malformed text.
        // IsFormatted answers false for the same text instead of throwing.
        Assert.ThrowsAny<JsonException>(() => ContentLayout.Format("{ // the floor\n \"objects\": [] }"));
        Assert.False(ContentLayout.IsFormatted("{ // the floor\n \"objects\": [] }"));
    }
}
