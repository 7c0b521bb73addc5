/*
 * Checks scenes, dialogue lines and the classification of what a scene shows at each position.
 * Most tests parse a small JSON text and compare fields, with care for absent keys, numbers given
 * as text, and lists given as objects. EntryKinds.Of classifies a single line from its flags,
 * while SceneData.GetEntry first looks up the ID at a position in `allIndexes` and then reports a
 * line, a decision or a missing entry.
 */
using static Nimbara.Content.Tests.ContentTestJson;

namespace Nimbara.Content.Tests;

public class SceneAndLineTests
{
    [Fact]
    public void Absent_scene_keys_read_as_empty_values_and_defaultSound_as_the_first_sound()
    {
        // A constructed scene has -1 here, whereas reading an empty document gives 0, so the two
        // must not be treated as the same state.
        Assert.Equal(-1, new SceneData().defaultSound);
        var s = Read<SceneData>("{}");
        Assert.Equal((0, "", "", 0, false), (s.defaultSound, s.ID, s.assetpath_staticTexture, s.spriteSheetCount, s.ScrollableBG));
        Assert.Empty(s.allIndexes);
        // The `defaults` object exists even without its key, but the list inside it is null.
        Assert.Null(s.defaults.charVals);
    }

    [Fact]
    public void Reads_every_key_of_a_scene()
    {
        // Character 2 is listed twice and character 3 has a quoted id and no values, which sets up
        // the lookups below.
        var s = Read<SceneData>("""
            { 'ID': 'sc1', 'defaultSound': '3', 'SceneName': 'Park', 'SceneGist': 'g',
              'assetpath_staticTexture': 's/park.png', 'assetpath_spriteSheet': 's/sheet.png', 'spriteSheetCount': 4,
              'ScrollableBG': true, 'useSpriteSheet': true, 'oldIndexCorrected': true,
              'allDialogueData': [ { 'ID': 'd1' }, { 'ID': 'd2' } ], 'allDMQs': [ { 'ID': 'Decision_1', 'DecisionQuestion': {} } ],
              'allIndexes': [ 'd1', 'Decision_1', 'd2' ],
              'defaults': { 'charVals': [ { 'id': 2, 'dress': 4, 'exp': 1 }, { 'id': 2, 'dress': 9 }, { 'id': '3' } ] } }
            """);
        Assert.Equal((3, "Park", "g", "s/park.png", "s/sheet.png", 4), (s.defaultSound, s.SceneName, s.SceneGist,
            s.assetpath_staticTexture, s.assetpath_spriteSheet, s.spriteSheetCount));
        Assert.True(s.ScrollableBG && s.useSpriteSheet && s.oldIndexCorrected);
        Assert.Equal(["d1", "d2"], s.allDialogueData.Select(d => d.ID));
        Assert.Equal(["d1", "Decision_1", "d2"], s.allIndexes);
        // The first entry for a character wins, so character 2 gets dress 4 and not 9. Character 5
        // has no entry and character 3 has one without values; both fall back to 0.
        Assert.Equal((4, 1, 0, 0, 0), (s.defaults.DefaultOrFirstDress(2), s.defaults.DefaultOrFirstExpression(2),
            s.defaults.DefaultOrFirstDress(5), s.defaults.DefaultOrFirstDress(3), s.defaults.DefaultOrFirstExpression(3)));
    }

    [Fact]
    public void Reads_every_key_of_a_line()
    {
        // Quoted numbers are treated by field: `Speaker_ID` '1' stays the text "1", while
        // `SpriteCount` '2' and `Caller_Outfit` '2' become numbers.
        var d = Read<DialogueData>("""
            { 'assetpath_spriteAnim': 'a', 'SpriteCount': '2', 'ID': 'd7', 'index': 7, 'isNarrator': false,
              'Speaker_ID': '1', 'OtherSpeakerImage_ID': '-1', 'BG_Area': 'left', 'Sound_ID': '4', 'Mood_ID': '2',
              'TransitionAnimation_ID': 't', 'GoToSceneID': '3', 'GoToDialogueID': '5', 'EndStory': true, 'savedOnce': true,
              'isThinking': true, 'Dialogue': { 'English': '  Hello  ', 'French': 'Salut' }, 'GoFOrMakeUp': true,
              'limitMakeup': true, 'makeUpDresses': [ { 'id': 1, 'goto': 4, 'gems': 3 } ], 'customName': 'Boss',
              'revertOutfit': true, 'itemToShow': 'key.png', 'isCall': true, 'isSMS': true, 'Caller_ID': 2,
              'Caller_Name': 'Mum', 'Caller_Mood': 1, 'Caller_Outfit': '2', 'dType': 1,
              'makeUpOptions': { 'allowHair': true } }
            """);
        Assert.Equal(("a", 2, "d7", 7, "1", "-1", "left"), (d.assetpath_spriteAnim, d.SpriteCount, d.ID, d.index, d.Speaker_ID, d.OtherSpeakerImage_ID, d.BG_Area));
        Assert.Equal(("4", "2", "t", "3", "5"), (d.Sound_ID, d.Mood_ID, d.TransitionAnimation_ID, d.GoToSceneID, d.GoToDialogueID));
        Assert.True(d.EndStory && d.savedOnce && d.isThinking && d.GoFOrMakeUp && d.limitMakeup && d.revertOutfit && d.isCall && d.isSMS);
        // Outer spaces are trimmed, and German, which is absent, falls back to English.
        Assert.Equal(("Hello", "Salut", "Hello"), (d.GetDialogue("English"), d.GetDialogue("French"), d.GetDialogue("German")));
        Assert.Equal(("Boss", "key.png", 2, "Mum", 1, 2, NoticeType.IMPORTANT), (d.customName, d.itemToShow, d.CallerID, d.CallerName, d.CallerMood, d.CallerOutfit, d.Notice));
        Assert.Equal((true, false), (d.makeUpOptions.allowHair, d.makeUpOptions.allowAccess));
        Assert.True(d.IsPhoneDialogue);
    }

    [Fact]
    public void A_bare_line_keeps_the_defaults_of_its_optional_keys()
    {
        // An explicit null for the texts must read like no texts, so that GetDialogue returns an
        // empty string and does not fail.
        var d = Read<DialogueData>("{ 'Dialogue': null }");
        // The defaults differ by field: the caller's mood and outfit become -1 when absent, but
        // the caller's ID and the index become 0.
        Assert.Equal((0, -1, -1, 0, "", ""), (d.index, d.CallerMood, d.CallerOutfit, d.CallerID, d.Speaker_ID, d.GetDialogue("English")));
        Assert.Null(d.itemToShow);
        Assert.Null(d.CallerName);
        Assert.Null(d.outfit);
        // Unlike `outfit`, which is null when absent, the make-up options are present and can be
        // read without a null check.
        Assert.NotNull(d.makeUpOptions);
        Assert.False(d.IsPhoneDialogue || d.HasItemChoices);
        Assert.Equal(-1, new DialogueData().index);
        // A mood of 0 that is written down must survive, because -1 is what marks an absent one.
        Assert.Equal(0, Read<DialogueData>("{ 'Caller_Mood': 0 }").CallerMood);
    }

    [Theory]
    [InlineData("''", "")]
    [InlineData("'7'", "7")]
    [InlineData("'-1'", "-1")]
    [InlineData("'42'", "42")]
    [InlineData("'05'", "05")]
    [InlineData("'\\u0031'", "1")]
    [InlineData("'x'", "x")]
    [InlineData("3", "3")]
    [InlineData("-12", "-12")]
    public void Text_fields_keep_the_text_exactly(string json, string expected) =>
        Assert.Equal(expected, Read<DialogueData>("{ 'Speaker_ID': " + json + " }").Speaker_ID);

    [Fact]
    public void Reading_a_record_again_rebuilds_its_lists()
    {
        var d = Read<DialogueData>("{ 'Dialogue': { 'English': 'a' }, 'makeUpDresses': [ { 'id': 1 } ], 'makeUpOptions': { 'allowHair': true } }");
        // Keeps the first collections in hand to see what the second read does to them.
        var (text, dresses) = (d.Dialogue, d.makeUpDresses);
        d.Deserialize(El("{ 'Dialogue': { 'French': 'b' } }"));
        Assert.Equal(["French"], d.Dialogue.Keys);
        Assert.Empty(d.makeUpDresses);
        Assert.False(d.makeUpOptions.allowHair);
        // The second read must build new collections. Had it cleared the old ones in place, anyone
        // still holding them would see their content vanish.
        Assert.Equal(("a", 1), (text["English"], dresses.Count));
    }

    /// <summary>
    /// A part that is absent reads as -1, meaning no change, so 0 remains usable as a real dress
    /// number. With all three at -1 there is nothing to change.
    /// </summary>
    [Theory]
    [InlineData("{ 'hair': 2 }", -1, 2, -1, true)]
    [InlineData("{}", -1, -1, -1, false)]
    [InlineData("{ 'dress': '0', 'access': 1 }", 0, -1, 1, true)]
    public void Outfit_changes(string outfit, int dress, int hair, int access, bool changes)
    {
        var o = Read<DialogueData>("{ 'outfit': " + outfit + " }").outfit!;
        Assert.Equal((dress, hair, access, changes), (o.dress, o.hair, o.access, o.HasChanges));
    }

    [Fact]
    public void Limited_dresses_drop_negative_ids_and_read_jumps_and_prices()
    {
        var d = Read<DialogueData>("""
            { 'makeUpDresses': [ { 'id': -1 }, { 'id': 3, 'goto': '', 'gems': 0 }, { 'id': 3, 'goto': '5' }, { 'id': 0, 'goto': 0 } ] }
            """);
        // The entry with id -1 is gone, but the repeated id 3 is kept twice. An empty `goto` gives
        // -1 while 0 stays 0, and a price of 0 stays distinct from an absent one, which is -1.
        Assert.Equal([(3, -1, 0), (3, 5, -1), (0, 0, -1)], d.makeUpDresses.Select(l => (l.id, l.goToIndex, l.gems)));
        // In object form the keys are ignored and the values are taken in document order, not
        // sorted by id.
        var fromObject = Read<DialogueData>("{ 'makeUpDresses': { 'x': { 'id': 2 }, 'y': { 'id': 1 } } }");
        Assert.Equal([2, 1], fromObject.makeUpDresses.Select(l => l.id));
    }

    [Fact]
    public void Item_choices_come_from_an_array_or_the_values_of_an_object()
    {
        var d = Read<DialogueData>("{ 'isNarrator': true, 'itemsChoice': { 'a': { 'id': 'ring.png', 'cost': 5, 'goto': 3 }, 'b': { 'id': 'rose.png' } } }");
        // Absent cost and jump read as 0 here, in contrast to limited dresses, where an absent
        // price is -1.
        Assert.Equal([("ring.png", 5, 3), ("rose.png", 0, 0)], d.itemChoices.Select(c => (c.id, c.cost, c.gotoDialogue)));
        Assert.True(d.HasItemChoices);
        Assert.False(Read<DialogueData>("{ 'itemsChoice': [] }").HasItemChoices);
    }

    /// <summary>
    /// The cases fix an order of precedence: call, text message, item shown, item choice, notice,
    /// narration. An empty `itemToShow` does not count, so the choice comes next. Without those
    /// flags the speaker decides: 0, negative numbers and unreadable text mean the main character,
    /// and 2 a secondary one, even when thinking.
    /// </summary>
    [Theory]
    [InlineData("{ 'isCall': true, 'isSMS': true, 'isNarrator': true }", EntryKind.PhoneCall)]
    [InlineData("{ 'isSMS': true, 'isNarrator': true }", EntryKind.TextMessage)]
    [InlineData("{ 'isNarrator': true, 'itemToShow': 'a.png', 'itemsChoice': [ { 'id': 'b' } ], 'dType': 1 }", EntryKind.ItemDisplay)]
    [InlineData("{ 'isNarrator': true, 'itemToShow': '', 'itemsChoice': [ { 'id': 'b' } ], 'dType': 1 }", EntryKind.ItemChoice)]
    [InlineData("{ 'isNarrator': true, 'dType': 2 }", EntryKind.Notice)]
    [InlineData("{ 'isNarrator': true, 'Speaker_ID': '3' }", EntryKind.Narration)]
    [InlineData("{ 'Speaker_ID': '0', 'isThinking': true }", EntryKind.MainThought)]
    [InlineData("{ 'Speaker_ID': 'x' }", EntryKind.MainSpeech)]
    [InlineData("{ 'Speaker_ID': '-2' }", EntryKind.MainSpeech)]
    [InlineData("{ 'Speaker_ID': '2', 'isThinking': true }", EntryKind.SecondarySpeech)]
    public void The_kind_of_a_line(string line, EntryKind kind) => Assert.Equal(kind, EntryKinds.Of(Read<DialogueData>(line)));

    [Fact]
    public void An_entry_containing_Decision_is_a_decision_even_when_a_line_has_its_ID()
    {
        // The same ID is given to a line and to a decision, so the result shows which lookup is
        // taken.
        var s = Read<SceneData>("""
            { 'allDialogueData': [ { 'ID': 'x_Decision_2', 'Speaker_ID': '1' }, { 'ID': 'd1' } ],
              'allDMQs': [ { 'ID': 'x_Decision_2', 'DecisionQuestion': { 'English': 'Q' } } ],
              'allIndexes': [ 'x_Decision_2', 'd1', 'gone', 'Decision_9' ] }
            """);
        // 'gone' matches no line and 'Decision_9' no decision, and position 4 lies past the end of
        // the four entries; all three give Missing instead of an exception.
        Assert.Equal([EntryKind.Decision, EntryKind.MainSpeech, EntryKind.Missing, EntryKind.Missing, EntryKind.Missing],
            Enumerable.Range(0, 5).Select(i => s.GetEntry(i).Kind));
        Assert.Equal("Q", s.GetEntry(0).Decision!.GetQuestion("English"));
    }
}
