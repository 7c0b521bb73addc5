/*
 * Checks how CharacterData and MakeUpData are filled from JSON: wardrobe lists, names by language,
 * availability and variants. Each test gets its record from ContentTestJson.Read, which swaps
 * single quotes for double quotes, parses the text and calls Deserialize on a new instance. Short
 * inputs such as {} show what a missing key leaves behind.
 */
using static Nimbara.Content.Tests.ContentTestJson;

namespace Nimbara.Content.Tests;

public class CharacterTests
{
    [Fact]
    public void Reads_every_key_of_a_character_and_its_wardrobe()
    {
        var c = Read<CharacterData>("""
            { 'ID': 'c0', 'charName': 'Mia', 'charGist': 'lead', 'isMainChar': true,
              'DressData': [ { 'ID': 'd0', 'AssetPath_Image': 's/d0.png', 'MakeUpName': 'Coat', 'MakeupCost': '12',
                               'locale': { 'French': 'Manteau' }, 'isEnabled': false } ],
              'BodyTintData': [ { 'ID': 'b0', 'connectedData': [ { 'ID': 'f0', 'AssetPath_Image': 's/f0.png', 'MakeUpName': 'Smile', 'MakeupCost': 1 } ] } ],
              'FacialExpressionData': [ {}, {} ], 'HairData': [ {} ], 'AccessoriesData': [ {}, {}, {} ],
              'FacialExpressionNames': [ 'smile', 'sad' ], 'locale': { 'French': 'Mie' } }
            """);
        Assert.Equal(("c0", "Mia", "lead", true), (c.ID, c.charName, c.charGist, c.isMainChar));
        var dress = c.DressData[0];
        // The cost is the text '12' here and the number 1 on the connected face below; both forms
        // must read as whole numbers.
        Assert.Equal(("d0", "s/d0.png", "Coat", 12, 12), (dress.ID, dress.AssetPath_Image, dress.MakeUpName, dress.MakeupCost, dress.originalCost));
        // The locale has no English entry, so that name comes from MakeUpName.
        Assert.Equal(("Manteau", "Coat"), (dress.GetName("French"), dress.GetName("English")));
        var face = c.BodyTintData[0].connectedData[0];
        Assert.Equal(("f0", "s/f0.png", "Smile", 1), (face.ID, face.AssetPath_Image, face.MakeUpName, face.MakeupCost));
        Assert.Equal((2, 1, 3), (c.FacialExpressionData.Count, c.HairData.Count, c.AccessoriesData.Count));
        Assert.Equal(["smile", "sad"], c.FacialExpressionNames);
        // Absent variants stay null, whereas absent expression names give an empty list.
        Assert.Null(c.varients);
        Assert.Empty(Read<CharacterData>("{}").FacialExpressionNames);
    }

    /// <summary>
    /// English takes charName even when the locale has its own English entry, so the first row
    /// expects Mia and not Em. A language missing from the locale falls back to charName too.
    /// </summary>
    [Theory]
    [InlineData("{ 'English': 'Em', 'French': 'Mie' }", "English", "Mia")]
    [InlineData("{}", "French", "Mia")]
    [InlineData("{ 'French': 'Mie' }", "French", "Mie")]
    [InlineData("{ 'French': 'Mie' }", "German", "Mia")]
    // Only an object replaces the names.
    [InlineData("'Mie'", "French", "Mia")]
    public void Names_by_language(string locale, string lang, string expected) =>
        Assert.Equal(expected, Read<CharacterData>("{ 'charName': 'Mia', 'locale': " + locale + " }").GetName(lang));

    [Theory]
    [InlineData("{}", true)]
    [InlineData("{ 'isEnabled': true }", true)]
    [InlineData("{ 'isEnabled': false }", false)]
    public void Items_are_offered_unless_disabled_and_reset_keeps_that(string item, bool enabled)
    {
        // Adds a cost of 8 to the row's object. For {} this first gives "{ 'MakeupCost': 8, }",
        // and the second Replace removes the trailing comma, which the parser would reject.
        var m = Read<MakeUpData>(item.Replace("{", "{ 'MakeupCost': 8, ").Replace(", }", " }"));
        Assert.Equal((enabled, enabled), (m.isEnabled, m.isAvailable));
        m.MakeupCost = 0;
        // Both values are moved away from what was read, so the final check passes only if
        // ResetValues restores them.
        m.isAvailable = !enabled;
        m.ResetValues();
        Assert.Equal((8, enabled), (m.MakeupCost, m.isAvailable));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, -1)]
    public void Variants_belong_to_a_secondary_main_character_only(bool secondary, int expected)
    {
        // The JSON holds two variants in both cases, so only the flag decides whether they are
        // kept; -1 in the table means a null list.
        var c = Read<CharacterData>("""
            { 'isSecondaryMain': SEC, 'varients': [ { 'DressData': [ {}, {} ], 'FacialExpressionData': [ {} ] }, {} ] }
            """.Replace("SEC", secondary ? "true" : "false"));
        Assert.Equal(expected, c.varients?.Count ?? -1);
        if (secondary) Assert.Equal((2, 1), (c.varients![0].DressData.Count, c.varients[0].FacialExpressionData.Count));
    }
}
