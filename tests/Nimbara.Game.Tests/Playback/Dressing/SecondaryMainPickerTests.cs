/*
 * Tests the picker with which the player chooses a look for a second main character. Screen builds
 * it in a headless host and Leo makes a character with a given number of looks; Show then takes
 * the character and two callbacks, one for a chosen look and one for closing without a choice. The
 * tests count the calls to both, as a visit may end in one of them and just once.
 */
using System.Text.Json.Nodes;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;

namespace Nimbara.Game.Tests.Playback.Dressing;

public sealed class SecondaryMainPickerTests
{
    private static (HeadlessHost Host, SecondaryMainPicker Picker) Screen()
    {
        var host = new HeadlessHost(new EngineRuntime(), 0.05f);
        SecondaryMainPicker picker = null!;
        host.Runtime.RegisterScene("p", s => picker = SecondaryMainPicker.Build(s.CreateCanvas("Canvas"), new StoryScreenServices()));
        host.LoadScene("p");
        return (host, picker);
    }

    /// <summary>
    /// With zero looks the "varients" key is left out altogether, so the character has no list at
    /// all rather than an empty one.
    /// </summary>
    private static CharacterData Leo(int looks)
    {
        var node = new JsonObject { ["ID"] = "leo", ["charName"] = "Leo", ["isSecondaryMain"] = true };
        if (looks > 0)
            node["varients"] = new JsonArray(Enumerable.Range(0, looks).Select(i => (JsonNode)new JsonObject
            {
                ["DressData"] = new JsonArray(new JsonObject { ["ID"] = $"v{i}d", ["AssetPath_Image"] = "" }),
                ["FacialExpressionData"] = new JsonArray(new JsonObject { ["ID"] = $"v{i}f", ["AssetPath_Image"] = "" }),
            }).ToArray());
        var c = new CharacterData();
        c.Deserialize(node);
        return c;
    }

    [Fact]
    public void Looks_wrap_around_and_a_confirmed_choice_is_reported_once()
    {
        var (host, picker) = Screen();
        var chosen = new List<int>();
        var closed = 0;
        // The 7 lies beyond the three looks and is brought down to the last, index 2; wrapping it
        // around would have given index 1.
        picker.Show(Leo(3), 7, 0, chosen.Add, () => closed++);
        host.Advance(0.4);
        Assert.Equal("Choice (3/3)", picker._titleTxt.Content);
        Assert.Equal(2, picker.pointers.Selected);
        Assert.Equal((Pointers.SelectedSize, Pointers.SelectedColor), (picker.pointers.SizeOf(2), picker.pointers.ColorOf(2)));
        Assert.Equal((Pointers.OtherSize, Pointers.OtherColor), (picker.pointers.SizeOf(0), picker.pointers.ColorOf(0)));

        host.Tap("NextButton");
        host.Tap("NextButton"); // ignored: the first slide is still running
        host.Advance(0.7);
        Assert.Equal("Choice (1/3)", picker._titleTxt.Content);
        // Previous from the first look wraps around to the last, as Next did from the last to the
        // first.
        host.Tap("PreviousButton");
        host.Advance(0.7);
        Assert.Equal(2, picker.selectedIndex);

        host.Tap("SelectButton");
        host.Advance(2.5);
        Assert.True(host.IsActive("LookConfirm"));
        Assert.False(host.IsActive("Controls"));
        // No brings the controls back and reports nothing, so the look has to be selected again
        // before Yes.
        host.Tap("NoButton");
        Assert.True(host.IsActive("Controls"));
        host.Tap("SelectButton");
        host.Advance(2.5);
        host.Tap("YesButton");
        Assert.Equal([2], chosen);
        Assert.Equal(0, closed);
        Assert.False(picker.IsShown);
        // A second Yes after the picker has gone must not report the look again.
        picker.Yes();
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void The_picker_says_whose_look_it_is_offers_no_back_that_would_choose_for_the_player_and_closes_once()
    {
        var (host, picker) = Screen();
        var closed = 0;
        // Without looks the picker still shows one entry, "1/1". The first callback fails the
        // test, so leaving must not count as a choice.
        picker.Show(Leo(0), 0, 3, _ => Assert.Fail("no look can be chosen"), () => closed++);
        host.Advance(0.4);
        Assert.Equal("Choice (1/1)", picker._titleTxt.Content);
        Assert.Equal("Choose Leo's look", picker.whoseTxt.Content);
        Assert.Equal(1, picker.pointers.Count);
        Assert.False(host.IsActive("BackButton"));
        // The Back button is hidden, so the method is called directly, and twice, to show that
        // closing is reported once.
        picker.Back();
        picker.Back();
        Assert.Equal(1, closed);
    }
}
