/*
 * Puts the same paths through SafePath and AssetPaths and demands equal results, so content that
 * passes validation is not refused by the file cache afterwards.
 */
using Nimbara.Engine.Platform;
using Nimbara.StoryKit.Validation;

namespace Nimbara.Game.Tests.Content;

/// <summary>The validator's asset-path rule and the file cache's must refuse and accept the same paths.</summary>
public class AssetPathRuleTests
{
    [Theory]
    [InlineData("s1/bg/park.png")]
    [InlineData("s1\\bg\\park.png")]
    [InlineData("./s1//bg/./park.png")]
    [InlineData("s1/../s2/x.png")]
    [InlineData("../x.png")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/x.png")]
    [InlineData("s1/a\u0001b.png")]
    [InlineData("./")]
    [InlineData("")]
    [InlineData("s1/..png")]
    public void The_validator_judges_a_path_as_the_file_cache_does(string path)
    {
        // SafePath refuses by throwing and AssetPaths by returning null; comparing the strings
        // also proves that accepted paths are normalised alike.
        string? cache;
        try { cache = SafePath.Normalize(path); }
        catch (UnsafePathException) { cache = null; }
        Assert.Equal(cache, AssetPaths.Normalize(path));
    }
}
