/*
 * Checks how the writer turns the scene keys and labels of a plan into the numbers stored in the
 * document. Each test builds an EpisodePlan and passes it to Write, which produces the JSON and
 * returns its list of scenes.
 */
using System.Text.Json;
using Nimbara.StoryKit.Generation.Model;
using Nimbara.StoryKit.Generation.Writing;

namespace Nimbara.StoryKit.Tests.Generation;

public class EpisodeDocumentWriterTests
{
    /// <summary>
    /// Uses one text for both arguments, since these tests look at numbers and not at wording.
    /// </summary>
    private static Loc T(string s) => new(s, s);

    /// <summary>
    /// The number source always returns 7, which is why the decision id below must end in _7.
    /// </summary>
    private static JsonElement Write(EpisodePlan episode) =>
        JsonDocument.Parse(new EpisodeDocumentWriter(episode, 0, () => 7).Write()).RootElement.GetProperty("allSceneData");

    [Fact]
    public void JumpsBecomeTheNumbersTheDocumentsUse()
    {
        var ep = new EpisodePlan("ep1");
        var a = ep.Scene("a", "A", "bg.png");
        a.Narrate(T("first"));
        // Scene b does not exist yet at this point, so the jump can only be resolved when the
        // document is written.
        a.Narrate(T("jump")).GoTo("b", "target");
        a.Decide(T("q"), 0, new AnswerPlan(T("to b"), new Target("b", "target")) { Cost = 3 }, new AnswerPlan(T("stay"), new Target(null, null)));
        var b = ep.Scene("b", "B", "bg.png");
        b.Narrate(T("b1"));
        b.Narrate(T("b2")).At("target");

        var scenes = Write(ep);
        var lines = scenes[0].GetProperty("allDialogueData");
        var answers = scenes[0].GetProperty("allDMQs")[0].GetProperty("allOptions");

        // A line names scenes from 1, an answer from 0; entries are counted from 1 in both.
        Assert.Equal(("2", "2"), (lines[1].GetProperty("GoToSceneID").GetString(), lines[1].GetProperty("GoToDialogueID").GetString()));
        // Scene b is the second scene, so the line above says 2 where this answer says 1. The
        // label sits on b's second entry, which is 2 in both.
        Assert.Equal(("1", "2"), (answers[0].GetProperty("GoToSceneID").GetString(), answers[0].GetProperty("GoToDialogueID").GetString()));
        // An answer without a target names its own scene, 0 for the first, and leaves the entry
        // empty.
        Assert.Equal(("0", ""), (answers[1].GetProperty("GoToSceneID").GetString(), answers[1].GetProperty("GoToDialogueID").GetString()));
        // A line without a jump carries its own scene's number, 1 in scene a and 2 in scene b.
        Assert.Equal("1", lines[0].GetProperty("GoToSceneID").GetString());
        Assert.Equal("2", scenes[1].GetProperty("allDialogueData")[0].GetProperty("GoToSceneID").GetString());
        // The decision's number keys the payments of its answers: it ends the decision id, answers count from 1.
        Assert.EndsWith("_7", scenes[0].GetProperty("allDMQs")[0].GetProperty("ID").GetString());
        Assert.Equal([1, 2], answers.EnumerateArray().Select(o => o.GetProperty("index").GetInt32()));
    }

    [Fact]
    public void AJumpToAnUnknownLabelIsRefused()
    {
        var ep = new EpisodePlan("ep1");
        ep.Scene("a", "A", "bg.png").Narrate(T("x")).GoTo(null, "nowhere");

        // Building the plan stays outside the assertion, so GoTo has to accept the label and the
        // refusal must come from writing.
        Assert.Throws<InvalidOperationException>(() => Write(ep));
    }
}
