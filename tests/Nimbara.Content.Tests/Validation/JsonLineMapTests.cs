/*
 * Checks that a JSON path resolves to the 1-based line where its value starts in a small fixed
 * text.
 */
using Nimbara.StoryKit.Validation;

namespace Nimbara.Content.Tests.Validation;

public class JsonLineMapTests
{
    private const string Text = """
        {
          "a": [
            { "b": 1 },
            {
              "odd key": "x",
              "c": [ 5,
                6 ]
            }
          ]
        }
        """;

    [Theory]
    [InlineData("$", 1)]
    [InlineData("$.a", 2)]
    [InlineData("$.a[0].b", 3)]
    [InlineData("$.a[1]", 4)]
    [InlineData("$.a[1]['odd key']", 5)]
    [InlineData("$.a[1].c[1]", 7)]
    // An absent key or element takes the line of the nearest value above it.
    [InlineData("$.a[1].missing", 4)]
    [InlineData("$.a[1].c[9]", 6)]
    public void Lines_by_path(string path, int line) => Assert.Equal(line, new JsonLineMap(Text).LineOf(path));
}
