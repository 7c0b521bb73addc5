/*
 * Checks PlayerData's defaults, the exact keys and texts it stores, and how it copes with missing
 * or damaged records. PlayerData is static and works on the installed platform; xunit makes a new
 * instance of the class for each test, so the field below installs a new TestPlatform each time.
 * Tests go both ways: they set values through PlayerData and read the raw store, or plant raw text
 * and read it through PlayerData. The key names and JSON texts asserted here are the saved format,
 * so changing one would cut existing saves off.
 */
using Nimbara.APIData;

namespace Nimbara.Game.Tests.Player;

[Collection(GameServicesCollection.Name)]
public class PlayerDataTests
{
    private readonly TestPlatform _platform = new TestPlatform().Install();

    [Fact]
    public void A_fresh_install_reads_the_documented_defaults()
    {
        Assert.True(PlayerData.IsFirstOpen);
        Assert.True(PlayerData.SoundsEnabled);
        Assert.True(PlayerData.NotificationsEnabled);
        Assert.False(PlayerData.IsTester);
        Assert.False(PlayerData.AlphaEnabled);
        Assert.False(PlayerData.IsLimitedStories);
        Assert.Equal("English", PlayerData.Language);
        Assert.Equal("en", PlayerData.LanguageCode);
        Assert.False(PlayerData.HasLanguageSelected);
        Assert.Empty(PlayerData.LastPlayedStories);
        Assert.Equal(0, PlayerData.GameOpenCount);
        Assert.Equal("", PlayerData.DefaultStory());
        Assert.Null(PlayerData.Photo);
    }

    [Theory]
    [InlineData("French", "fr")]
    [InlineData("Arabic", "ar")]
    [InlineData("Italian", "en")]
    [InlineData("", "en")]
    public void Language_codes_come_from_the_table_with_english_as_fallback(string language, string code)
    {
        PlayerData.Language = language;
        Assert.Equal(code, PlayerData.LanguageCode);
        // Assigning any name counts as a selection, even one without a code or an empty one; only
        // a store never written to reads as not selected.
        Assert.True(PlayerData.HasLanguageSelected);
    }

    [Fact]
    public void Values_are_stored_under_their_keys_with_flags_as_integers()
    {
        PlayerData.IsFirstOpen = false;
        PlayerData.SoundsEnabled = false;
        PlayerData.Name = "Ann";
        PlayerData.CoverPhoto = 3;
        // Reads the default of 0 and writes 1, so it covers a counter that has no key yet.
        PlayerData.GameOpenCount++;
        PlayerData.PurchaseMakeup("d7");

        // The fallback of -1 tells a stored 0 from a missing key, which a fallback of 0 would
        // hide.
        Assert.Equal(0, _platform.Store.GetInt("p_first_open", -1));
        Assert.Equal(0, _platform.Store.GetInt("PREFS_SOUND_STATUS", -1));
        Assert.Equal("Ann", _platform.Store.GetString("PLAYER_NAME"));
        Assert.Equal(3, _platform.Store.GetInt("CVR"));
        Assert.Equal(1, _platform.Store.GetInt("GO_CNT"));
        Assert.True(PlayerData.HasPurchasedMakeup("d7"));
        Assert.False(PlayerData.HasPurchasedMakeup("d8"));
        // The key is "mkup" followed by the item's ID, so each purchase has a key of its own.
        Assert.Equal(1, _platform.Store.GetInt("mkupd7"));
        // Plain setters do not flush the store.
        Assert.Equal(0, _platform.Store.SaveCount);
    }

    [Fact]
    public void Recent_list_puts_the_latest_first_strips_the_live_prefix_and_empties_to_an_empty_text()
    {
        PlayerData.AddToLastPlayed("Live>s3");
        Assert.Equal("s3", _platform.Store.GetString("LAST_PLAYED_LIST"));

        PlayerData.RemoveLastPlayed("s3");
        Assert.True(_platform.Store.HasKey("LAST_PLAYED_LIST"));
        // The fallback "x" would come back if the key were missing, so this proves an empty text
        // is stored. The next check makes sure that text reads as no stories and not as one with
        // an empty ID.
        Assert.Equal("", _platform.Store.GetString("LAST_PLAYED_LIST", "x"));
        Assert.Empty(PlayerData.LastPlayedStories);

        PlayerData.AddToLastPlayed("s1");
        PlayerData.AddToLastPlayed("s2");
        // Playing s1 again moves it to the front instead of listing it twice: "s1", then "s2,s1",
        // then "s1,s2".
        PlayerData.AddToLastPlayed("s1");
        Assert.Equal("s1,s2", _platform.Store.GetString("LAST_PLAYED_LIST"));
        Assert.Equal(["s1", "s2"], PlayerData.LastPlayedStories);
    }

    [Fact]
    public void Progress_is_written_with_every_member_in_order_and_read_back_fresh()
    {
        var progress = new StoryProgress { episodeNum = 2, sceneNum = 5, dialogueNum = 17, secondaryMainPicked = true };
        PlayerData.SaveStory("s12", progress);

        // The whole text is compared, so adding, renaming or reordering a member of StoryProgress
        // breaks this test; members left unset are written too, as 0.
        Assert.Equal(
            "{\"episodeNum\":2,\"remainingTime\":0,\"startEpisodeUnlockYear\":0,\"startEpisodeUnlockMonth\":0,\"startEpisodeUnlockDay\":0," +
            "\"startEpisodeUnlockHour\":0,\"startEpisodeUnlockMinute\":0,\"startEpisodeUnlockSecond\":0,\"sceneNum\":5,\"dialogueNum\":17," +
            "\"highestEpisodeNum\":0,\"highestEpisodeClaimed\":0,\"secondaryMain\":0,\"secondaryMainPicked\":true}",
            _platform.Store.GetString("s12progress"));

        var read = PlayerData.GetStoryProgress("s12");
        // Changes only the object just read; the stored record must still say 2, since each read
        // gives a new object and SaveStory is what writes.
        read.episodeNum = 9;
        Assert.Equal(2, PlayerData.GetStoryProgress("s12").episodeNum);
        Assert.True(PlayerData.HasStoryProgressData("s12"));
        Assert.False(PlayerData.HasStoryProgressData("s13"));
        // A story without a record gives a default object, not null.
        Assert.Equal(0, PlayerData.GetStoryProgress("s13").episodeNum);
    }

    [Fact]
    public void Resetting_a_story_keeps_only_the_furthest_chapters()
    {
        // Each member set here differs from its default, so the check below can tell which were
        // reset and which kept: 6 and 5 stay, the rest go to 0.
        PlayerData.SaveStory("s1", new StoryProgress { episodeNum = 4, sceneNum = 2, dialogueNum = 8, highestEpisodeNum = 6, highestEpisodeClaimed = 5, secondaryMain = 1 });
        PlayerData.DeleteStoryProgressData("s1");

        var p = PlayerData.GetStoryProgress("s1");
        Assert.Equal((0, 0, 0, 6, 5, 0), (p.episodeNum, p.sceneNum, p.dialogueNum, p.highestEpisodeNum, p.highestEpisodeClaimed, p.secondaryMain));
    }

    [Fact]
    public void Character_is_written_in_member_order_flushed_and_defaults_when_never_dressed()
    {
        var fresh = PlayerData.GetCharacter("s1");
        Assert.Equal(("", 0, 0, 0, 0), (fresh.name, fresh.bodyTint, fresh.dress, fresh.hair, fresh.accessory));

        PlayerData.SaveCharacter("s1", new CharacterSettings { name = "Mia", bodyTint = 1, dress = 2, hair = 3, accessory = 4 }, saveOnServer: false);
        Assert.Equal("{\"name\":\"Mia\",\"bodyTint\":1,\"dress\":2,\"hair\":3,\"accessory\":4}", _platform.Store.GetString("s1char"));
        // Saving a character flushes the store once by itself, unlike the plain setters.
        Assert.Equal(1, _platform.Store.SaveCount);

        PlayerData.DeleteCharacterData("s1");
        Assert.False(_platform.Store.HasKey("s1char"));
    }

    [Theory]
    [InlineData("{\"episodeNum\":\"3\",\"sceneNum\":1}", 3)]   // integers may come as digit texts; absent members default
    [InlineData("{\"episodeNum\":3,\"extra\":[1,2]}", 3)]       // unknown members are ignored
    [InlineData("not json", 0)]                                 // a damaged record falls back to the default
    [InlineData("[1,2]", 0)]
    public void Stored_progress_is_read_tolerantly(string stored, int episode)
    {
        // Written straight to the store, since SaveStory could not produce such texts.
        _platform.Store.SetString("s1progress", stored);
        Assert.Equal(episode, PlayerData.GetStoryProgress("s1").episodeNum);
    }

    [Fact]
    public void A_damaged_record_is_moved_aside_not_lost()
    {
        _platform.Store.SetString("s1char", "{broken");
        // This read is what moves the damaged record, so it has to come before the two store
        // checks.
        Assert.Equal("", PlayerData.GetCharacter("s1").name);
        Assert.False(_platform.Store.HasKey("s1char"));
        Assert.Equal("{broken", _platform.Store.GetString("s1char_unreadable"));
    }

    [Fact]
    public void Every_balance_assignment_raises_the_change_event_even_when_unchanged()
    {
        var raised = 0;
        void Count() => raised++;
        GameEventsManager.OnGemsKeysChanged += Count;
        try
        {
            PlayerData.Gems = 0;
            // The value goes from 0 to 0 and the event still fires, so listeners cannot take it as
            // proof of a change.
            Assert.Equal(1, raised);
            PlayerData.Keys = 4;
            PlayerData.Gems -= 3;
            // One for each assignment so far: gems to 0, keys to 4, and the compound assignment,
            // which reads 0 and writes -3.
            Assert.Equal(3, raised);
            Assert.Equal(-3, PlayerData.Gems); // nothing keeps a balance from going below zero
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when an
            // assertion throws.
            GameEventsManager.OnGemsKeysChanged -= Count;
        }
    }

    [Theory]
    [InlineData("IL", false, true)]
    [InlineData("IL", true, false)]
    [InlineData("DE", false, false)]
    public void Onboarding_is_blocked_only_for_non_testers_in_one_country(string country, bool tester, bool blocked)
    {
        PlayerData.Country = country;
        PlayerData.IsTester = tester;
        // Both conditions are needed: a tester in the same country gets through, and so does a
        // non-tester elsewhere.
        Assert.Equal(blocked, PlayerData.BlockedOnBoarding);
    }

    [Fact]
    public void Default_story_comes_from_the_server_settings()
    {
        // The wanted setting is put second, so the test fails if the lookup goes by position and
        // not by s_key.
        PlayerData.serverSettings = new SettingsContainer { allSettings = [new() { s_key = "X", s_val = "1" }, new() { s_key = "DEFAULT_STORY", s_val = "s4" }] };
        Assert.Equal("s4", PlayerData.DefaultStory());
    }

    [Fact]
    public void Photo_round_trips_through_its_file()
    {
        PlayerData.Photo = new Engine.Platform.PixelImage(3, 1, [1, 2, 3]);
        Assert.True(_platform.Files.Exists("dp/dp.jpg"));
        // JPEG normally loses detail, so exact equality relies on the test platform keeping the
        // bytes as they were given.
        Assert.Equal([1, 2, 3], PlayerData.Photo!.Rgba);
    }
}
