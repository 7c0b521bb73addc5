/*
 * Checks that dotted versions are parsed, compared as numbers part by part, and read by key from a
 * published JSON document.
 */
namespace Nimbara.Game.Tests.Shell;

public sealed class VersionTests
{
    /// <summary>
    /// Missing parts count as zero, a "+" suffix is ignored, and 2.9 comes before 2.10 because 9 is
    /// less than 10.
    /// </summary>
    [Theory]
    [InlineData("2.1", "2.1", 0)]
    [InlineData("2.1", "2.1.0", 0)]
    [InlineData("2.1", "2.2", -1)]
    [InlineData("2.1.3", "2.1", 1)]
    [InlineData("2.9", "2.10", -1)]
    [InlineData("1.0.0+abc123", "1.0.0", 0)]
    [InlineData("10.0", "9.9.9", 1)]
    public void Versions_compare_part_by_part(string a, string b, int expected)
    {
        Assert.True(DottedVersion.TryParse(a, out var va));
        Assert.True(DottedVersion.TryParse(b, out var vb));
        Assert.Equal(expected, Math.Sign(va.CompareTo(vb)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("v2")]
    [InlineData("2..1")]
    [InlineData("two")]
    public void A_text_that_is_not_a_version_does_not_read(string text) => Assert.False(DottedVersion.TryParse(text, out _));

    /// <summary>
    /// The number 2.10 must keep its last zero; read as a floating-point value it would become 2.1.
    /// </summary>
    [Theory]
    [InlineData("""{"android":2.10}""", "2.10")]
    [InlineData("""{"android":"2.1.3"}""", "2.1.3")]
    [InlineData("""{"android":true}""", null)]
    [InlineData("""{"ios":1}""", null)]
    [InlineData("<html>", null)]
    public void The_published_version_reads_as_written_whether_number_or_text(string document, string? expected) =>
        Assert.Equal(expected, DottedVersion.FromDocument(document, "android")?.ToString());
}
