/*
 * Checks how a phone line is turned into a person with a name and up to four pictures, both for
 * callers and for message senders. Each case builds a line by hand, asks a PhoneCast with fixed
 * settings about it and compares the answer as one string. The fixture supplies the story's
 * characters; the line under test is never played.
 */
using Nimbara.APIData;
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback.Phone;

[Collection(GameServicesCollection.Name)]
public class PhoneCastTests
{
    /// <summary>
    /// An outfit or mood of -1 means none was given: Maya then takes the scene's dress 1 and face
    /// 2, and the heroine her saved dress 1. A number past the end of a list falls back to entry 0.
    /// </summary>
    public static TheoryData<string, int, int, int, string?, int, string> CallerCases => new()
    {
        // case, caller, outfit, mood, line's caller name, chosen variant, expected "name|dress|face|body|hair"
        { "the line's outfit and mood", 1, 2, 1, null, 0, "Maya|maya/dress2|maya/face1|-|-" },
        { "the scene's defaults when the line gives none", 1, -1, -1, null, 0, "Maya|maya/dress1|maya/face2|-|-" },
        { "the first entry beyond the list", 1, 9, 7, null, 0, "Maya|maya/dress0|maya/face0|-|-" },
        { "the line's caller name wins", 1, 0, 0, "Unknown number", 0, "Unknown number|maya/dress0|maya/face0|-|-" },
        { "the heroine in her saved look with the mood's face", 0, -1, 2, null, 0, "Zoe|ava/dress1|ava/face2|ava/body0|ava/hair1" },
        { "the heroine's first face for a mood beyond her faces", 0, 0, 9, null, 0, "Zoe|ava/dress0|ava/face0|ava/body0|ava/hair1" },
        { "a second main character in the chosen look", 2, 1, 0, null, 1, "Leo|leo/v1dress1|leo/v1face0|-|-" },
        { "nobody for a caller the story does not have", 7, 0, 0, null, 0, "|-|-|-|-" },
    };

    /// <summary>
    /// Cuts the shared start and ending from texture names, so "s1/maya/dress2_mid.png" becomes
    /// "maya/dress2". A missing picture becomes "-".
    /// </summary>
    private static string Describe(PhonePerson p)
    {
        static string N(Engine.Platform.ITexture? t) => t is null ? "-" : t.Name["s1/".Length..^"_mid.png".Length];
        return $"{p.Name}|{N(p.Dress)}|{N(p.Face)}|{N(p.Body)}|{N(p.Hair)}";
    }

    /// <summary>
    /// The variant is the look chosen for a second main character: 1 gives Leo his "v1" pictures,
    /// while Maya's have no variant.
    /// </summary>
    private static PhoneCast Cast(StoryFixture f, int variant) => new(f.Player.storyData,
        new CharacterSettings { name = "Zoe", dress = 1, hair = 1, bodyTint = 0 }, variant,
        new SceneDefaults { charVals = [new SceneDefaults.CharacterDefaults { id = 1, dress = 1, exp = 2 }] }, "English");

    [Theory]
    [MemberData(nameof(CallerCases))]
    public void A_callers_name_and_pictures(string @case, int caller, int outfit, int mood, string? name, int variant, string expected)
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("x")));
        var line = new DialogueData { isCall = true, CallerID = caller, CallerOutfit = outfit, CallerMood = mood, CallerName = name };
        Assert.False(string.IsNullOrEmpty(@case));
        Assert.Equal(expected, Describe(Cast(f, variant).Caller(line)));
    }

    /// <summary>
    /// The side depends on the speaker and the name and pictures on the sender, so the first case
    /// is the heroine's side with Maya's name. A custom name replaces the sender's own.
    /// </summary>
    [Theory]
    [InlineData(1, "", "", "Maya|maya/dress0|maya/face0|-|-", true)] // an empty speaker is the heroine
    [InlineData(0, "0", "", "Zoe|ava/dress1|ava/face0|ava/body0|ava/hair1", true)]
    [InlineData(1, "1", "Mom", "Mom|maya/dress0|maya/face0|-|-", false)]
    [InlineData(1, "abc", "", "Maya|maya/dress0|maya/face0|-|-", true)] // so is a speaker that is no number
    [InlineData(1, "2", "", "Maya|maya/dress0|maya/face0|-|-", false)]
    public void A_senders_name_pictures_and_side(int sender, string speaker, string customName, string expected, bool mine)
    {
        using var f = new StoryFixture(new TestStory().Scene(0, Line("x")));
        // No outfit or mood is set here. Maya comes out in dress0 and face0 rather than the
        // scene's defaults, and the heroine wears her saved dress 1.
        var line = new DialogueData { isSMS = true, CallerID = sender, Speaker_ID = speaker, customName = customName };
        Assert.Equal(expected, Describe(Cast(f, 0).Sender(line)));
        Assert.Equal(mine, PhoneCast.IsMine(line));
    }
}
