/*
 * Tests the dressing room by itself through RoomFixture, and the name rules by direct calls. A
 * typical test prepares PlayerData first, since the room reads purchases, the saved look and story
 * progress when it opens, then opens the room with outfit costs and perhaps a list of offers,
 * taps, and checks both the labels and what was saved. Passing offers makes the visit a limited
 * one. An offer's gems value of -1 keeps the outfit's own cost, 0 makes it free for the visit, and
 * a positive number replaces the cost.
 */
namespace Nimbara.Game.Tests.Playback.Dressing;

[Collection(GameServicesCollection.Name)]
public sealed class DressingRoomTests
{
    /// <summary>
    /// Walks the forced order of a first visit twice. Round confirms the body, moves the hair on by
    /// one, confirms hair and outfit, then types and confirms a name. Answering No to the last
    /// question starts again at the body and forgets that a name was picked; Yes closes the room.
    /// </summary>
    [Fact]
    public void At_the_first_line_the_player_is_led_body_hair_outfit_name_and_a_no_goes_round_again()
    {
        using var f = new RoomFixture();
        f.Open(RoomFixture.Character(0, 0, 0));
        var room = f.Room;
        Assert.Equal(DressingRoom.Tab.Body, room.OpenTab);
        Assert.False(room.hairTgl.Interactable);
        Assert.False(f.Shown("BackButton"));
        Assert.Equal("Ch-1", room.chapterNumTxt.Content);

        var trail = new List<string>();
        void Round(string name)
        {
            f.ConfirmAndWait();
            // The scene's scale is noted with the tab, so the trail shows the zoom as well as the
            // order; the invariant culture keeps the decimal point the same on any machine.
            trail.Add(room.OpenTab.ToString() + " x" + room.sceneRt.Scale.X.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
            f.Tap("NextButton");
            f.ConfirmAndWait();
            trail.Add(room.OpenTab.ToString());
            f.ConfirmAndWait();
            Assert.False(f.Shown("AccessoryTab"));
            Assert.True(f.Shown("NamePanel"));
            f.Tap("NameField");
            // Selecting first makes the typed name replace whatever the field already holds
            // instead of being added to it.
            room.nameInputField.SelectAll();
            f.Host.Type(name);
            f.Host.Advance(0.3);
            f.Tap("NameConfirmButton");
            f.Host.Advance(0.5);
        }

        Round("  zoë  ");
        // Hair zooms to the face; leaving it zooms out again.
        Assert.Equal(["Hair x1.5", "Outfit"], trail);
        // The scale is compared to two decimals, as the zoom is animated and may not end on
        // exactly 1.
        Assert.Equal(1f, room.sceneRt.Scale.X, 2);
        Assert.True(f.Shown("ConfirmPanel"));
        Assert.Equal("Zoë", PlayerData.GetCharacter(RoomFixture.StoryId).name);
        f.Tap("NoButton");
        Assert.Equal(DressingRoom.Tab.Body, room.OpenTab);
        Assert.False(room.hasNamePicked);

        Round("Ana");
        Assert.True(f.Shown("ConfirmPanel"));
        f.Tap("YesButton");
        f.Host.Advance(0.5);
        Assert.False(room.IsOpen);
        Assert.Equal(1, f.Closes);
        var saved = PlayerData.GetCharacter(RoomFixture.StoryId);
        // The second round moved the hair on once more, back to the first style.
        Assert.Equal(("Ana", 0, 0), (saved.name, saved.hair, saved.dress));
    }

    /// <summary>
    /// The single offer has gems -1, so outfit 1 keeps its cost of 15 and a balance of 20 ends at
    /// 5. The question has to be answered before anything is taken.
    /// </summary>
    [Fact]
    public void Without_a_backend_client_a_priced_outfit_is_bought_from_the_device_balance_once_the_question_is_answered()
    {
        using var f = new RoomFixture();
        // A precondition: a client left behind by another test would mean this one no longer
        // covers buying without a backend.
        Assert.Null(APIManager.Instance);
        PlayerData.Gems = 20;
        f.Open(RoomFixture.Character(0, 15), [new LimitOption { id = 1, gems = -1 }]);
        Assert.Equal((DressingRoom.Tab.Outfit, 1), (f.Room.OpenTab, f.Room.SelectedIndex));
        f.Tap("BuyButton");
        PurchaseBox.Buy(f.Host);
        Assert.Equal(5, PlayerData.Gems);
        Assert.True(PlayerData.HasPurchasedMakeup("id-dress1"));
        Assert.Equal("Owned", f.Room.optionTypeLabelTxt.Content);
    }

    /// <summary>
    /// Outfit 3 is saved but not offered, so the room has to pick a start. It passes over outfit 2,
    /// which costs 15, and puts on outfit 5, whose cost of 20 is waived for this visit.
    /// </summary>
    [Fact]
    public void A_limited_visit_opens_on_the_first_offer_she_can_take_when_the_saved_outfit_is_not_offered_and_keeps_it_on_leaving()
    {
        using var f = new RoomFixture();
        PlayerData.SaveCharacter(RoomFixture.StoryId, new APIData.CharacterSettings { dress = 3 }, saveOnServer: false);
        f.Open(RoomFixture.Character(0, 0, 15, 0, 0, 20, 0), [new LimitOption { id = 2, gems = -1 }, new LimitOption { id = 5, gems = 0 }]);
        var room = f.Room;
        // Outfit 2 keeps its own price (offer -1) and would have to be bought; outfit 5 is free in this visit (offer 0).
        Assert.Equal((DressingRoom.Tab.Outfit, 5), (room.OpenTab, room.SelectedIndex));
        Assert.False(f.Shown("BodyTab"));
        Assert.False(f.Shown("HairTab"));
        Assert.Equal("Free this time", room.optionTypeLabelTxt.Content);
        var seen = new List<int>();
        // Next skips outfits that are not offered and wraps around, so from 5 it goes to 2, 5 and
        // 2. The odd number of taps leaves the priced outfit on show for the checks below.
        for (var i = 0; i < 3; i++) { f.Tap("NextButton"); seen.Add(room.SelectedIndex); }
        Assert.Equal([2, 5, 2], seen);
        Assert.Equal(("Premium", "15"), (room.optionTypeLabelTxt.Content, room.costTxt.Content));
        Assert.True(f.Shown("BuyButton"));
        // Back is tapped while the unbought outfit 2 is on show. Browsing past it must not put it
        // on, so the look saved is outfit 5, the last one she could take.
        f.Tap("BackButton");
        Assert.Equal(5, PlayerData.GetCharacter(RoomFixture.StoryId).dress);
        // Taken when offered free, it is hers from then on.
        Assert.True(PlayerData.HasPurchasedMakeup("id-dress5"));
    }

    /// <summary>
    /// Outfit 1 costs 20 but is offered at 12, so the note names the usual price; outfit 2 is
    /// offered at its own 30 and gets no note. With nothing free to take, the room shows the first
    /// offer, yet leaving saves the outfit she came in, number 0.
    /// </summary>
    [Fact]
    public void A_visit_price_says_the_usual_one_and_when_every_offer_must_be_bought_she_keeps_her_own_outfit()
    {
        using var f = new RoomFixture();
        PlayerData.SaveCharacter(RoomFixture.StoryId, new APIData.CharacterSettings { dress = 0 }, saveOnServer: false);
        f.Open(RoomFixture.Character(0, 20, 30), [new LimitOption { id = 1, gems = 12 }, new LimitOption { id = 2, gems = -1 }]);
        var room = f.Room;
        Assert.Equal(1, room.SelectedIndex);
        Assert.Equal(("Premium", "12", "Price for this visit only (usually 20)"),
            (room.optionTypeLabelTxt.Content, room.costTxt.Content, room.priceNoteTxt.Content));
        f.Tap("NextButton");
        Assert.Equal(("30", ""), (room.costTxt.Content, room.priceNoteTxt.Content));
        f.Tap("BackButton");
        Assert.Equal(0, PlayerData.GetCharacter(RoomFixture.StoryId).dress);
        Assert.False(PlayerData.HasPurchasedMakeup("id-dress1"));
    }

    /// <summary>
    /// The stars follow the outfit on show and not the list as a whole: they stay away while the
    /// owned outfit 2 is shown, although outfit 1 beside it has a price, and appear once that one
    /// is reached.
    /// </summary>
    [Fact]
    public void Stars_twinkle_while_an_outfit_with_a_price_is_offered_and_go_when_the_room_closes()
    {
        using var f = new RoomFixture();
        PlayerData.PurchaseMakeup("id-dress2");
        // The visit opens on the outfit she owns, next to one at a price.
        f.Open(RoomFixture.Character(0, 20, 30), [new LimitOption { id = 1, gems = 12 }, new LimitOption { id = 2 }]);
        Assert.Equal("Owned", f.Room.optionTypeLabelTxt.Content);
        Assert.False(EffectsController.Instance.StarsShown);

        f.Tap("PreviousButton");
        Assert.Equal("Premium", f.Room.optionTypeLabelTxt.Content);
        Assert.True(EffectsController.Instance.StarsShown);

        f.Tap("BackButton");
        Assert.False(EffectsController.Instance.StarsShown);
    }

    /// <summary>
    /// The node is switched off without a call to Close, so the stars have to go through the room's
    /// deactivation alone. Nothing is owned here, so the priced offer is on show and the stars are
    /// out from the start.
    /// </summary>
    [Fact]
    public void Stars_go_with_the_room_when_it_is_left_without_closing()
    {
        using var f = new RoomFixture();
        f.Open(RoomFixture.Character(0, 20, 30), [new LimitOption { id = 1, gems = 12 }]);
        Assert.True(EffectsController.Instance.StarsShown);

        f.Room.Node.SetActive(false);
        Assert.False(EffectsController.Instance.StarsShown);
    }

    /// <summary>
    /// With a single offer, Previous finds no other outfit and comes round to index 1 again.
    /// allowHair keeps the hair tab open to the player, which a limited visit otherwise hides.
    /// </summary>
    [Fact]
    public void Browsing_a_list_with_only_the_shown_item_available_brings_it_back_and_a_bought_item_is_owned()
    {
        using var f = new RoomFixture();
        // Bought before the room opens, so the outfit's cost of 30 no longer counts and Confirm is
        // offered.
        PlayerData.PurchaseMakeup("id-dress1");
        f.Open(RoomFixture.Character(0, 30, 0), [new LimitOption { id = 1 }], new MakeupOptions { allowHair = true });
        Assert.Equal(1, f.Room.SelectedIndex);
        f.Tap("PreviousButton");
        Assert.Equal(1, f.Room.SelectedIndex);
        Assert.Equal("Owned", f.Room.optionTypeLabelTxt.Content);
        Assert.True(f.Shown("ConfirmButton"));
        Assert.True(f.Shown("HairTab"));
        Assert.True(f.Room.hairTgl.Interactable);
    }

    [Fact]
    public void While_chosen_shows_nothing_covers_her_and_the_opaque_controls_stand_below_her_feet()
    {
        using var f = new RoomFixture();
        f.Open(RoomFixture.Character(0));
        var figure = f.Room.mainCharacter.bodyImg.Node.WorldRect;
        var controls = f.Host.Get("Controls");
        // The controls are fully opaque, so any overlap would hide part of her; that is why the
        // next check compares their edges.
        Assert.Equal(1f, controls.GetComponent<Engine.UI.Image>()!.Color.A);
        // World Y grows upwards: the top of the controls may reach the bottom of the figure, with
        // half a unit allowed for rounding.
        Assert.True(controls.WorldRect.YMax <= figure.YMin + 0.5f, $"the controls reach {controls.WorldRect.YMax}, her feet stand at {figure.YMin}");
        f.Tap("ConfirmButton");
        // Shorter than the 2.6 of a full confirm, so that the apply panel is still up when it is
        // measured.
        f.Host.Advance(0.5);
        Assert.True(f.Shown("ApplyPanel"));
        // Images that are inactive or fully transparent are left out, as they can overlap her
        // without covering anything.
        foreach (var image in f.Host.Get("ApplyPanel").GetComponentsInChildren<Engine.UI.Image>().Where(i => i.Color.A > 0 && i.Node.ActiveInHierarchy))
            Assert.True(image.Node.WorldRect.YMax <= figure.YMin + 0.5f, $"{image.Node.Name} reaches {image.Node.WorldRect.YMax}, over her at {figure.YMin}");
    }

    /// <summary>
    /// Confirming the body unlocks the next tab alone: hair loses its lock and its label turns
    /// fully opaque, while the outfit tab stays locked until the hair is confirmed too.
    /// </summary>
    [Fact]
    public void A_tab_reached_only_by_going_on_looks_locked_until_it_opens()
    {
        using var f = new RoomFixture();
        f.Open(RoomFixture.Character(0));
        Engine.UI.Text Label() => f.Host.Get("HairTab/Label").GetComponent<Engine.UI.Text>()!;
        Assert.True(f.Shown("HairTab/Lock"));
        Assert.True(Label().Color.A < 0.5f);
        Assert.False(f.Shown("BodyTab/Lock"));
        f.ConfirmAndWait();
        Assert.Equal(DressingRoom.Tab.Hair, f.Room.OpenTab);
        Assert.False(f.Shown("HairTab/Lock"));
        Assert.Equal(1f, Label().Color.A);
        Assert.True(f.Shown("OutfitTab/Lock"));
    }

    [Fact]
    public void Closing_with_restore_saves_the_look_the_room_opened_with()
    {
        using var f = new RoomFixture();
        PlayerData.SaveStory(RoomFixture.StoryId, new StoryProgress { dialogueNum = 4 });
        f.Open(RoomFixture.Character(0, 0, 0));
        Assert.True(f.Shown("BackButton"));
        // A later visit keeps the one bar: Back sits on it in the chapter's place.
        Assert.True(f.Shown("StoryHeader"));
        Assert.False(f.Shown("StoryHeader/Chapter"));
        f.ConfirmAndWait();
        f.Tap("NextButton");
        f.ConfirmAndWait();
        Assert.Equal(1, f.Room.playerCharacter.hair);
        f.Room.Close(restore: true);
        Assert.Equal(0, PlayerData.GetCharacter(RoomFixture.StoryId).hair);
        Assert.Equal(1, f.Closes);
    }

    [Fact]
    public void The_name_panel_says_why_a_digit_did_not_appear_and_that_an_empty_name_is_not_taken()
    {
        using var f = new RoomFixture();
        PlayerData.SaveStory(RoomFixture.StoryId, new StoryProgress { dialogueNum = 4 });
        f.Open(RoomFixture.Character(0));
        f.Room.OpenNameSelection();
        f.Host.Advance(0.5);
        f.Tap("NameField");
        f.Host.Type("Ana ");
        f.Host.Type("2");
        Assert.Equal("A name takes letters only.", f.Room.nameHintTxt.Content);
        // The next accepted character clears the hint, so it does not linger after the digit is
        // forgotten.
        f.Host.Type(" Lee");
        Assert.Equal("", f.Room.nameHintTxt.Content);
        // Spaces alone clean to an empty name, so confirming must leave the panel open with a
        // hint.
        f.Room.nameInputField.Text = "  ";
        f.Tap("NameConfirmButton");
        Assert.Equal("Type a name first.", f.Room.nameHintTxt.Content);
        Assert.True(f.Shown("NamePanel"));
        f.Tap("NameField");
        // The digit is dropped while typing, which leaves two spaces between the words; cleaning
        // the name joins them into one and trims the ends, giving "Ana Lee".
        f.Host.Type("Ana 2 Lee");
        f.Tap("NameConfirmButton");
        f.Host.Advance(0.5);
        Assert.False(f.Shown("NamePanel"));
        Assert.Equal("Ana Lee", PlayerData.GetCharacter(RoomFixture.StoryId).name);
    }

    /// <summary>
    /// Covers the cleaning of a whole name. The long case has 40 letters and keeps the first 32,
    /// ending in "ab"; spaces alone give an empty string, which the name panel then refuses.
    /// </summary>
    [Theory]
    [InlineData("  ava  ", "Ava")]
    [InlineData("a", "A")]
    [InlineData("émilie", "Émilie")]
    [InlineData("ольга", "Ольга")]
    [InlineData("Mia\U0001F496", "Mia")]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghij", "Abcdefghijabcdefghijabcdefghijab")]
    [InlineData("   ", "")]
    [InlineData("Ana  Lee", "Ana Lee")]
    public void A_typed_name_is_kept_trimmed_cut_to_32_without_emoji_and_capitalised(string typed, string saved) =>
        Assert.Equal(saved, NameRules.Clean(typed));

    /// <summary>
    /// Accepts judges a single character as it is typed, before Clean sees the whole name. The
    /// hyphen is let in although it is neither a letter nor a mark.
    /// </summary>
    [Theory]
    [InlineData('é', true)]
    [InlineData('ж', true)]
    [InlineData('न', true)]
    [InlineData('\u0940', true)] // a Devanagari vowel sign, which is a mark and not a letter
    [InlineData('-', true)]
    [InlineData('7', false)]
    [InlineData('<', false)]
    public void The_name_field_takes_letters_of_any_alphabet_with_their_marks(char ch, bool taken) => Assert.Equal(taken, NameRules.Accepts(ch));
}
