/*
 * Drives a real HomePage in the headless host and checks both the page and what the recording
 * services were asked. A test first puts player data, lists and service answers into HomeFixture,
 * then calls Open, which loads the scene and runs the frames of its start, so whatever the start
 * reads must be set before. After that it taps, drags or advances time. Each test begins as a
 * first opening. HomePage.reachCount and tooltipShown are static: they outlive a scene load, and
 * the fixture resets them.
 */
using System.Numerics;

namespace Nimbara.Game.Tests.Shell;

/// <summary>The home page's start, its footer, its slider and its visits.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class HomePageTests : IDisposable
{
    private HomeFixture _home = new(firstOpen: true);

    public void Dispose() => _home.Dispose();

    [Fact]
    public void The_first_opening_goes_straight_into_the_default_story()
    {
        PlayerData.DefaultStoryWithCategory = "b";
        _home.AddList("All Stories", "ab");

        var page = _home.Open();

        Assert.Equal(["b"], _home.Services.Opened);
        // The start leaves for the story instead of building the page, so IsSetUp stays false; the
        // first-open flag is used up all the same.
        Assert.False(page.IsSetUp);
        Assert.False(PlayerData.IsFirstOpen);
    }

    [Fact]
    public void A_default_story_with_a_disclaimer_asks_first_over_a_page_set_up_once()
    {
        PlayerData.DefaultStoryWithCategory = "b";
        _home.Services.Disclaimed = "b";
        _home.AddList("All Stories", "ab");

        var page = _home.Open();

        // The story has to wait for the answer, so the page is built beneath the notice. One row
        // for one list shows that the setup did not run twice.
        Assert.True(page.IsSetUp);
        Assert.Empty(_home.Services.Opened);
        Assert.True(_home.Host.ShowsText("Take care."));
        Assert.Single(_home.Rows());
        Assert.True(_home.Host.Tap("SingleButton"));
        Assert.Equal(["b"], _home.Services.Opened);
    }

    [Fact]
    public void A_limited_player_starts_the_first_limited_story()
    {
        PlayerData.DefaultStoryWithCategory = "b";
        _home.Platform.Store.SetInt(PlayerKeys.LimitedStories, 1);
        // The order of this list decides: "d" comes first and also displaces the default story
        // "b".
        _home.Services.Limited.AddRange(["d", "a"]);

        _home.Open();

        Assert.Equal(["d"], _home.Services.Opened);
    }

    [Fact]
    public void Settings_are_reloaded_on_every_visit_but_the_first()
    {
        _home.Open();
        Assert.Equal(0, _home.Services.SettingsReloads);

        // Loading the scene again counts as the second visit. The static counter tells the visits
        // apart, since the page itself is new.
        _home.Host.LoadScene(HomeScreen.SceneName);
        _home.Host.RunFrames(2);

        Assert.Equal(1, _home.Services.SettingsReloads);
        Assert.Equal(2, HomePage.reachCount);
        Assert.Contains("support-new", _home.Services.Asked);
    }

    [Fact]
    public void Footer_tabs_paint_the_chosen_icon_and_contact_waits_for_its_messages()
    {
        var page = _home.Open();

        Assert.True(_home.Host.Tap("Footer/Settings"));
        Assert.Equal(HomePage.SELECTED_FOOTER.SETTINGS, page.Selected);
        Assert.Equal(HomePage.selectedBtnColor, page._settingsIcon.Color);
        Assert.Equal(HomePage.disabledBtnColor, page._homeIcon.Color);
        // The highlight is a single node that moves under the chosen button.
        Assert.Same(page._settingsBtn.Node, page.selectedRt.Parent);

        Assert.True(_home.Host.Tap("Footer/Contact"));
        // The button stays locked until the support popup reports back. The recorder keeps that
        // callback in SupportDone, so the test decides when it happens.
        Assert.False(page._contactBtn.Interactable);
        _home.Services.SupportDone!();
        Assert.True(page._contactBtn.Interactable);

        Assert.True(_home.Host.Tap("Footer/Rewards"));
        Assert.True(_home.Host.Tap("Footer/Profile"));
        // "support-new" comes from opening the page; the others follow in the order of the taps.
        Assert.Equal(["support-new", "settings", "support", "rewards", "profile"], _home.Services.Asked);
        Assert.Equal(HomePage.SELECTED_FOOTER.PROFILE, page.Selected);
        // 9 lies outside the enum, and such a value falls back to HOME.
        page.SetSelected((HomePage.SELECTED_FOOTER)9);
        Assert.Equal(HomePage.SELECTED_FOOTER.HOME, page.Selected);
    }

    [Fact]
    public void Twenty_slides_make_fifteen_dots_and_the_last_dot_stays_lit_past_them()
    {
        var slider = _home.Open().slider;
        for (var i = 0; i < 20; i++) slider.AddSlide("s" + i, null, "Slide " + i, "");
        slider.Setup();
        Assert.Equal(SliderMain.MaxDots, slider.dotImages.Count);

        // Sixteen moves from slide 0 reach slide 16, but the dots end at index 14. The index has
        // to be held at the last dot, with no other dot lit.
        for (var i = 0; i < 16; i++) slider.MoveNext();

        Assert.Equal(16, slider.currentIndex);
        Assert.Equal(SliderMain.DotOn, slider.dotImages[^1].Color);
        Assert.Equal(1, slider.dotImages.Count(d => d.Color == SliderMain.DotOn));
    }

    [Fact]
    public void The_slider_fetches_a_picture_only_when_its_slide_is_in_front_or_next_to_it()
    {
        var slider = _home.Open().slider;
        var asked = new List<string>();
        var picture = new Engine.Hosting.PixelTexture(new Engine.Platform.PixelImage(2, 2, new byte[16]), "slide");
        for (var i = 0; i < 20; i++)
        {
            var id = "s" + i;
            // The loader notes its id and delivers at once, so the list shows exactly which
            // pictures were requested and in what order.
            slider.AddSlide(id, null, "Slide " + i, "", onReady => { asked.Add(id); onReady(picture); });
        }
        slider.Setup();
        // Slide 0 is in front, s1 follows it, and s19 precedes it because the slides wrap around.
        Assert.Equal(["s0", "s1", "s19"], asked);
        Assert.Same(picture, slider.viewImage[slider.viewImgIndex].Texture);

        slider.MoveNext();
        slider.MoveNext();
        // Moving to s1 brings s2 near, and moving to s2 brings s3. Pictures already asked for are
        // not fetched again.
        Assert.Equal(["s0", "s1", "s19", "s2", "s3"], asked);
        Assert.Same(picture, slider.viewImage[slider.viewImgIndex].Texture);
    }

    /// <summary>
    /// Exactly 100 units is not enough, so -100 stays on slide 0. At -101 the slider steps back and
    /// wraps to the last of three slides, index 2; at 101 it steps forward to 1.
    /// </summary>
    [Theory]
    // A finger moving left (press right of release) moves back, as the slides travel.
    [InlineData(-100, 0)]
    [InlineData(-101, 2)]
    [InlineData(101, 1)]
    public void A_swipe_longer_than_a_hundred_units_moves_the_slider(float dx, int front)
    {
        _home.AddList("Trending", "abc");
        var slider = _home.Open().slider;

        _home.Host.DragAt(_home.Host.ScreenCenter(slider.Node), new Vector2(dx, 0));
        _home.Host.RunFrames(1);

        Assert.Equal(front, slider.currentIndex);
        Assert.Equal(slider.storySlides[front].title, slider.titleTxt.Content);
    }

    [Fact]
    public void The_slider_moves_on_by_itself_and_plays_or_continues_the_story_in_front()
    {
        // Saved progress is what makes the slider offer Continue for "b", while "a" still shows
        // Play.
        PlayerData.SaveStory("b", new StoryProgress());
        _home.AddList("Trending", "ab");
        var slider = _home.Open().slider;
        Assert.True(slider.playBtn.ActiveSelf);

        // Long enough for one automatic move, but not for a second.
        _home.Host.Advance(7.2);

        Assert.Equal(1, slider.currentIndex);
        Assert.True(slider.continueBtn.ActiveSelf);
        Assert.False(slider.playBtn.ActiveSelf);
        Assert.True(_home.Host.Tap("Slider/ContinueButton"));
        _home.Host.Advance(0.4);
        Assert.Equal("Story B", _home.Host.TextOf("StoryInfo/Sheet/Title"));
        // The button opens the story's sheet; the story itself is not started yet.
        Assert.Empty(_home.Services.Opened);
    }

    [Fact]
    public void The_rewards_tooltip_shows_once_a_run_for_a_new_player()
    {
        var page = _home.Open();
        Assert.False(page.toolTipRewRT.ActiveSelf);

        // Half a second or more would be too little to rely on: by 1.5 seconds the tooltip has
        // appeared and grown to full size, and 4.5 seconds later it is gone.
        _home.Host.Advance(1.5);
        Assert.True(page.toolTipRewRT.ActiveSelf);
        Assert.Equal(1f, page.toolTipRewRT.Scale.X, 2);
        Assert.True(HomePage.tooltipShown);
        _home.Host.Advance(4.5);
        Assert.False(page.toolTipRewRT.ActiveSelf);

        // The new page would be due to show its tooltip within these two seconds; the static flag
        // prevents it.
        _home.Host.LoadScene(HomeScreen.SceneName);
        _home.Host.Advance(2);
        Assert.False(HomePage.Instance!.toolTipRewRT.ActiveSelf);
    }

    [Fact]
    public void Pulling_the_page_down_past_its_top_stretches_the_header()
    {
        _home.AddList("All Stories", "abcde");
        var page = _home.Open();
        var height = page.sliderStretchRt.Size.Y;

        // The finger stays down, so the header is measured while still stretched.
        _home.Host.DragAt(_home.Host.ScreenCenter(page.slider.Node), new Vector2(0, -300), release: false);
        Assert.True(page.sliderStretchRt.Size.Y > height + 50, $"the header stayed {page.sliderStretchRt.Size.Y} tall");

        // The release is sent by hand to end that drag; two seconds then let the header return to
        // its old height.
        _home.Host.Runtime.EnqueueInput(new Nimbara.Engine.Input.PointerEvent(Nimbara.Engine.Input.PointerPhase.Up, _home.Host.ScreenCenter(page.slider.Node)));
        _home.Host.Advance(2);
        Assert.Equal(height, page.sliderStretchRt.Size.Y, 1);
    }

    [Fact]
    public void The_profile_tab_slides_the_profile_up_and_Home_slides_it_away_choosing_Home_again()
    {
        // Makes the recorder pass profile and settings on to the base services, so real screens
        // open instead of names being noted.
        _home.Services.Notices = true;
        var page = _home.Open();

        Assert.True(_home.Host.Tap("Footer/Profile"));
        _home.Host.Advance(0.4);
        Assert.True(PlayerProfile.Instance is { IsShown: true });
        // Zero is the resting place of the contents once the slide up has ended.
        Assert.Equal(0, PlayerProfile.Instance!.contentsRt.AnchoredPosition.Y, 1);
        Assert.Equal(HomePage.SELECTED_FOOTER.PROFILE, page.Selected);

        Assert.True(_home.Host.Tap("Footer/Home"));
        _home.Host.Advance(0.4);
        Assert.Equal(HomePage.SELECTED_FOOTER.HOME, page.Selected);
        Assert.False(_home.Host.IsActive(PlayerProfile.NodeName));

        // The settings screen is there: its tab opens it, and closing it chooses Home again.
        Assert.True(_home.Host.Tap("Footer/Settings"));
        _home.Host.Advance(0.5);
        Assert.Equal(HomePage.SELECTED_FOOTER.SETTINGS, page.Selected);
        Assert.True(_home.Host.Tap("SettingsScreen/Panel/CloseButton"));
        _home.Host.Advance(0.5);
        Assert.Equal(HomePage.SELECTED_FOOTER.HOME, page.Selected);
        Assert.False(_home.Host.IsActive("SettingsScreen"));
    }
}
