/*
 * Tests the rules that keep a story plan's text and pictures consistent. Each faulty plan is built
 * by name in Faulty, usually through OneScene, and must produce the expected message from
 * StoryRules.Check and an exception from StoryRules.Enforce. A second test collects cases close to
 * the rules that must still pass, and a third applies Check to the real sample stories. OneScene
 * fixes the episode and scene ids, which is why the scene messages start with "ep1/a".
 */
using Nimbara.StoryKit.Generation;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Tests.Generation;

public class StoryRulesTests
{
    /// <summary>
    /// Uses one text for both languages, so a rule that reads words finds the same content in each.
    /// </summary>
    private static Loc L(string english) => new(english, english);

    /// <summary>
    /// Builds the smallest plan a rule can work on: one episode, one scene, one drawable item. The
    /// background name matters, as the expected messages treat "rooftop" as night and "street" as
    /// day.
    /// </summary>
    private static StoryPlan OneScene(string background, Action<ScenePlan> fill, string sceneName = "A scene")
    {
        var story = new StoryPlan("t");
        story.Items.Add(new ItemPlan("Silk rose", "rose.png"));
        var episode = new EpisodePlan("ep1");
        story.Episodes.Add(episode);
        fill(episode.Scene("a", sceneName, $"t/bg/{background}.png").Default(1, 0, 0));
        return story;
    }

    private static AnswerPlan Answer(string text) => new(L(text), new Target(null, null));

    /// <summary>Each case: a scene that breaks one rule, and what the fault says.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "a friend changes clothes between two lines", "ep1/a: character 1 changes from dress 0 to dress 1" },
        { "the heroine changes clothes after she has spoken", "ep1/a: the heroine's clothes change after she has been on stage" },
        { "a remark about someone under the heroine's name", "ep1/a: the decision \"He smiles, waiting.\" (English) is not a question" },
        { "dawn over a night sky", "ep1/a: \"At dawn, the street smells of sugar.\" says dawn, but the background shows night" },
        { "a scene named for the night over a sunny street", "ep1/a: \"Night street\" says night, but the background shows day" },
        { "an item the art book does not draw", "item \"Necklace\": the art book has no drawing for \"necklace.png\"" },
    };

    /// <summary>
    /// The names must match those in Faults exactly. The last arm catches whatever is left, so a
    /// misspelt name builds the necklace story and fails on its message.
    /// </summary>
    private static StoryPlan Faulty(string name) => name switch
    {
        "a friend changes clothes between two lines" => OneScene("office", s =>
        {
            s.Say(1, 0, L("Hello."));
            // The same character speaks twice in a row, and only the dress differs, with nothing
            // in between to explain the change.
            s.Say(1, 0, L("Still me."), dress: 1);
        }),
        "the heroine changes clothes after she has spoken" => OneScene("office", s =>
        {
            s.Say(0, L("Hello."));
            // The heroine has already spoken in this scene, so the reader would see her clothes
            // change in mid-scene.
            s.Say(0, L("Now in a gown.")).Wear(dress: 5);
        }),
        "a remark about someone under the heroine's name" => OneScene("office", s =>
            s.Decide(L("He smiles, waiting."), 0, Answer("Sit down."), Answer("Leave."))),
        "dawn over a night sky" => OneScene("rooftop", s => s.Narrate(L("At dawn, the street smells of sugar."))),
        "a scene named for the night over a sunny street" => OneScene("street", s => s.Say(0, L("Hello.")), sceneName: "Night street"),
        _ => OneScene("office", s => s.ShowItem("necklace.png", L("A necklace."))).Also(st => st.Items.Add(new ItemPlan("Necklace", "necklace.png"))),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_story_whose_picture_contradicts_its_text_is_refused_naming_the_place(string name, string fault)
    {
        // The messages are joined so that the expected text may be any part of any fault; other
        // faults do not fail the case.
        Assert.Contains(fault, string.Join("\n", StoryRules.Check(Faulty(name))));
        Assert.Throws<InvalidOperationException>(() => StoryRules.Enforce(Faulty(name)));
    }

    [Fact]
    public void Changes_where_the_reader_sees_them_happen_and_times_the_picture_shows_are_allowed()
    {
        // Each line sits next to a rule without breaking it: the narrated dawn matches the
        // background, the heroine changes on her first appearance, and character 1 stays in dress
        // 0 on both lines.
        var story = OneScene("street-dawn", s =>
        {
            s.Narrate(L("At dawn the bakery's door opens. Good morning, street."));
            s.Say(0, L("Back in my own clothes.")).Revert();
            s.Say(1, 0, L("Hello."), dress: 0);
            s.Say(1, 0, L("Same coat as a moment ago."));
            s.Say(0, L("See you tonight!"));   // a character may speak of another time of day
            s.ShowItem("rose.png", L("A silk rose."));
            // Ends in a question mark, unlike the refused "He smiles, waiting."
            s.Decide(L("What do you say?"), 0, Answer("Thank you."), Answer("Goodbye."));
        });
        Assert.Empty(StoryRules.Check(story));
    }

    [Fact]
    public void Every_sample_story_keeps_the_rules()
    {
        var faults = SampleLibrary.Stories().SelectMany(StoryRules.Check);
        // Comparing with an empty string makes a failure print the faults themselves.
        Assert.Equal("", string.Join("\n", faults));
    }
}

internal static class PlanExtensions
{
    /// <summary>
    /// Changes the given plan and returns that same object, so a switch arm can add an item after
    /// OneScene within one expression.
    /// </summary>
    public static StoryPlan Also(this StoryPlan story, Action<StoryPlan> change)
    {
        change(story);
        return story;
    }
}
