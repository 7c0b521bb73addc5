/*
 * Checks how a decision record and its answers are read from JSON, how payment keys decide what
 * still has to be bought, and how a player's new name is written into the texts. The Decision
 * helper wraps answer objects in a small record with a fixed ID and question, and the tests
 * compare the parsed result with literal values. No state is shared between tests, so they can run
 * in any order.
 */
using static Nimbara.Content.Tests.ContentTestJson;

namespace Nimbara.Content.Tests;

public class DecisionTests
{
    /// <summary>
    /// Both arguments are spliced in as raw text: `options` lands inside the brackets, while
    /// `extra` follows them and must therefore start with its own comma. The spaces around the
    /// question are deliberate, because a later assertion expects it trimmed.
    /// </summary>
    private static DMQsData Decision(string options, string extra = "") => Read<DMQsData>(
        "{ 'ID': 'ep1_Decision_12', 'DecisionQuestion': { 'English': ' Go with Leo? ' }, 'allOptions': [" + options + "]" + extra + " }");

    [Fact]
    public void Absent_keys_replace_the_constructor_defaults_except_index()
    {
        // A constructed record holds -1 in these fields, but reading a document without the keys
        // turns them into 0; `index` alone stays at -1.
        var fresh = new DMQsData();
        Assert.Equal((-1, -1, -1, -1), (fresh.index, fresh.BG_Area, fresh.Sound_ID, fresh.Mood_ID));
        var d = Decision("");
        Assert.Equal((-1, 0, 0, 0, 0, 0), (d.index, d.BG_Area, d.Sound_ID, d.Mood_ID, d.Speaker_ID, d.CallerID));
        Assert.Null(d.customName);
        Assert.False(d.IsPhoneDialogue);
        Assert.Empty(d.allOptions);
        Assert.False(d.HasOptionToPurchaseWith(null));
    }

    [Fact]
    public void Reads_every_key_of_a_decision_and_its_answers()
    {
        // Numbers appear both bare and quoted: `OptionCost` '15' must become the number 15, while
        // `GoToSceneID` '2' must stay text.
        var d = Decision("""
            { 'GameVariables': [ 'trust' ], 'GoToSceneID': '2', 'GoToDialogueID': '4', 'GoFOrMakeUp': true,
              'MakeUpGoToSceneID': '1', 'MakeUpGoToDialogueID': '6', 'OptionCost': '15', 'EndStory': true,
              'Statement': { 'English': 'Yes', 'French': 'Oui' }, 'limitMakeup': true,
              'makeUpDresses': [ { 'id': 2, 'goto': 3 } ], 'index': 3, 'makeUpOptions': { 'allowAccess': true }, 'allowSpin': true },
            { 'Statement': { 'English': 'No' } }
            """, """
            , 'index': 5, 'BG_Area': 1, 'DMID': 'm', 'Sound_ID': 2, 'Mood_ID': '3', 'TransitionAnimation_ID': 1, 'savedOnce': true,
              'assetpath_spriteAnim': 'x', 'SpriteCount': 1, 'isCall': true, 'Speaker_ID': 1, 'Caller_ID': '2', 'customName': 'Mia'
            """);
        Assert.Equal((5, 1, "m", 2, 3, 1, true, "x", 1), (d.index, d.BG_Area, d.DMID, d.Sound_ID, d.Mood_ID,
            d.TransitionAnimation_ID, d.savedOnce, d.assetpath_spriteAnim, d.SpriteCount));
        Assert.Equal((true, false, 1, 2, "Mia"), (d.isCall, d.isSMS, d.Speaker_ID, d.CallerID, d.customName));
        // The question has no French entry, so the English one is returned, without its outer
        // spaces.
        Assert.Equal("Go with Leo?", d.GetQuestion("French"));
        var a = d.allOptions[0];
        Assert.Equal(["trust"], a.GameVariables);
        Assert.Equal(("2", "4", true, "1", "6", 15, true, 3), (a.GoToSceneID, a.GoToDialogueID, a.GoFOrMakeUp,
            a.MakeUpGoToSceneID, a.MakeUpGoToDialogueID, a.OptionCost, a.EndStory, a.index));
        Assert.Equal(("Oui", "Yes"), (a.GetStatement("French"), a.GetStatement("German")));
        Assert.Equal((true, 2, 3, false, true, true), (a.limitMakeup, a.makeUpDresses[0].id, a.makeUpDresses[0].goToIndex,
            a.makeUpOptions.allowHair, a.makeUpOptions.allowAccess, a.allowSpin));
        // An answer without `index` reads as 0, unlike the decision itself, which keeps -1.
        var b = d.allOptions[1];
        Assert.Equal((0, 0, false, false), (b.index, b.OptionCost, b.allowSpin, b.makeUpOptions.allowHair));
    }

    /// <summary>
    /// The key is the part of the ID after the last underscore, joined to the answer's index:
    /// ep1_Decision_12 with 3 gives 12_3. Without an underscore the whole ID is used, and an ID
    /// ending in one contributes an empty part, giving _1.
    /// </summary>
    [Theory]
    [InlineData("ep1_Decision_12", 3, "12_3")]
    [InlineData("Decision", 0, "Decision_0")]
    [InlineData("a_b_", 1, "_1")]
    public void Payment_keys(string decisionId, int index, string key) =>
        Assert.Equal(key, DMQsData.DMOptions.PaymentKey(decisionId, index));

    /// <summary>
    /// The decision's ID and answer index 3 make the key 12_3. Neither 12_2 (another answer) nor
    /// 11_3 (another decision) may unlock it, and a null list counts like an empty one.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(new string[0], true, false)]
    [InlineData(new[] { "12_3" }, false, true)]
    [InlineData(new[] { "12_2", "11_3" }, true, false)]
    public void Paid_answers_are_free(string[]? paid, bool hasToPurchase, bool answerPaid)
    {
        // The first answer costs nothing, so only the second can make the decision report
        // something to purchase.
        var d = Decision("{ 'Statement': {}, 'OptionCost': 0, 'index': 1 }, { 'Statement': {}, 'OptionCost': 5, 'index': 3 }");
        Assert.Equal(hasToPurchase, d.HasOptionToPurchaseWith(paid));
        Assert.Equal(answerPaid, d.allOptions[1].HasPurchased(d.ID, paid));
        Assert.False(d.allOptions[0].HasPurchased(d.ID, paid));
    }

    [Fact]
    public void UpdateName_rewrites_the_English_texts_when_the_question_lacks_the_players_language()
    {
        var d = Read<DMQsData>("""
            { 'DecisionQuestion': { 'English': 'Mia, ready? Mia!', 'Spanish': 'Mia?' },
              'allOptions': [ { 'Statement': { 'English': 'I am Mia', 'French': 'Je suis Mia' } }, { 'Statement': { 'French': 'Mia' } } ] }
            """);
        Assert.Equal("Mia, ready? Mia!", d.GetQuestion("French"));
        // The question has no French, so English is chosen, and that choice carries over to the
        // answers: the first answer's English changes although it has a French text too.
        d.UpdateName("Mia", "Zoe", "French");
        Assert.Equal(("Zoe, ready? Zoe!", "Mia?"), (d.DecisionQuestion["English"], d.DecisionQuestion["Spanish"]));
        Assert.Equal(("I am Zoe", "Je suis Mia"), (d.allOptions[0].Statement["English"], d.allOptions[0].Statement["French"]));
        // An answer without that language is left alone, and letter case counts.
        Assert.Equal("Mia", d.allOptions[1].Statement["French"]);
        d.UpdateName("zoe", "X", "English");
        // An empty old name must change nothing; string.Replace, for one, throws on an empty
        // search text.
        d.UpdateName("", "X", "English");
        Assert.Equal("Zoe, ready? Zoe!", d.DecisionQuestion["English"]);
    }
}
