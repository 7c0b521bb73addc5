/*
 * Opens the settings screen over a home page and works it by taps, keys and direct calls. The
 * results are read from PlayerData, from the names raised by GameEventsManager.OnButtonPressed and
 * from the callbacks on Settings. Recording starts in the constructor, so an event raised merely
 * by opening the screen is caught too. The switches are inverted: a switch that is on means that
 * its setting is off. The callbacks are static, so Dispose clears them for the next test.
 */
using Nimbara.Engine;
using Nimbara.Game.Tests.Shell;

namespace Nimbara.Game.Tests.UI;

/// <summary>The settings screen: its inverted switches, the first run, the language picker and closing.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly HomeFixture _home = new();
    private readonly List<string> _pressed = [];
    private readonly Action<string> _record;

    public SettingsScreenTests()
    {
        _record = _pressed.Add;
        GameEventsManager.OnButtonPressed += _record;
        _home.AddList("All Stories", "ab");
    }

    public void Dispose()
    {
        GameEventsManager.OnButtonPressed -= _record;
        // Setting the callbacks to null also drops the lambdas a test added, to which it keeps no
        // reference.
        Settings.OnLanguageChange = null;
        Settings.OnLanguageConfirmed = null;
        Settings.OnToggleSound = null;
        _home.Dispose();
    }

    private Settings Open()
    {
        Settings.Show();
        // Gives the opening half a second to finish before the test touches the screen.
        _home.Host.Advance(0.5);
        return Settings.Instance!;
    }

    [Fact]
    public void The_first_run_enables_sounds_and_reminders_once_and_opening_raises_nothing()
    {
        // Starting from false makes the check meaningful: the flag can be true afterwards only
        // because the first run set it.
        PlayerData.SoundsEnabled = false;
        var s = Open();
        Assert.True(PlayerData.SoundsEnabled);
        Assert.False(s.SoundToggle.IsOn);
        Assert.Equal(1, _home.Platform.Store.GetInt(Settings.FirstRunKey, 0));
        // Setting the switches to match the stored flags must not count as the player pressing
        // them.
        Assert.Empty(_pressed);

        // A later screen reads the record as it is: the switch "on" shows that sounds are off.
        s.Node.Destroy();
        PlayerData.SoundsEnabled = false;
        PlayerData.NotificationsEnabled = false;
        var again = Open();
        Assert.True(again.SoundToggle.IsOn);
        Assert.True(again.NotificationToggle.IsOn);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void The_sound_switch_stores_the_flag_reports_it_and_mutes_a_playing_story_at_once()
    {
        // A live SoundsManager takes the part of the playing story, so the test can see the mute
        // reach it without a restart.
        var sounds = _home.Host.Runtime.PersistentScene.CreateRoot("Story").AddComponent<SoundsManager>();
        var told = new List<bool>();
        Settings.OnToggleSound += told.Add;
        Open();

        // The tap turns the switch on, which stores SoundsEnabled as false. The callback is given
        // the new flag, false, and not the position of the switch.
        Assert.True(_home.Host.Tap("SoundToggle"));
        Assert.False(PlayerData.SoundsEnabled);
        Assert.True(sounds.IsMuted);
        Assert.Equal([false], told);
        Assert.Equal(["SETTING_SOUND_OFF"], _pressed);

        Assert.True(_home.Host.Tap("NotificationsToggle"));
        Assert.False(PlayerData.NotificationsEnabled);
        Assert.Equal("SETTING_NOTIF_OFF", _pressed[^1]);
    }

    /// <summary>
    /// English is first in the list and French last, so stepping past either end wraps to the
    /// other. German to Portuguese is a plain step. "Klingon" is not in the list, counts as
    /// English, and so steps back to French.
    /// </summary>
    [Theory]
    [InlineData("Klingon", "PreviousButton", "French")]
    [InlineData("English", "PreviousButton", "French")]
    [InlineData("French", "NextButton", "English")]
    [InlineData("German", "NextButton", "Portuguese")]
    public void Next_and_previous_wrap_round_the_list_and_an_unknown_language_starts_at_English(string stored, string button, string chosen)
    {
        PlayerData.Language = stored;
        var s = Open();
        // An unknown stored language shows as English before a button is pressed.
        Assert.Equal(stored == "Klingon" ? "English" : stored, s.languageDropdown.CaptionText!.Content);

        Assert.True(_home.Host.Tap(button));
        Assert.Equal(chosen, PlayerData.Language);
        Assert.Equal(chosen, s.languageDropdown.CaptionText!.Content);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_language_from_the_others_and_closing_confirms_it()
    {
        var heard = new List<string>();
        // The failing listener is added first on purpose. A plain call of the delegate would stop
        // at its exception, and the second listener would hear nothing.
        Settings.OnLanguageChange += _ => throw new InvalidOperationException("a broken listener");
        Settings.OnLanguageChange += heard.Add;
        Settings.OnLanguageConfirmed += l => heard.Add("confirmed " + l);
        // The home page must be open before the language changes, so that its icons exist and
        // their titles can be seen to change.
        _home.Open();
        var s = Open();

        // Index 2 is German. The listeners and the home page follow at once, while the
        // confirmation waits until the screen is closed.
        s.OnLanguageSelected(2);
        Assert.Equal(["German"], heard);
        Assert.Equal("Story A (de)", _home.Row("All Stories").Icons[0].nameTxt.Content);

        Assert.True(_home.Host.Tap("Panel/CloseButton"));
        // The node is switched off after the closing has played, so the test lets half a second
        // pass first.
        _home.Host.Advance(0.5);
        Assert.Equal(["German", "confirmed German"], heard);
        Assert.Equal("SETTING_CLOSE", _pressed[^1]);
        Assert.False(s.Node.ActiveSelf);
        Assert.Equal(HomePage.SELECTED_FOOTER.HOME, HomePage.Instance!.Selected);
    }

    [Fact]
    public void The_keyboard_reaches_every_control_and_picks_a_language_from_the_list()
    {
        Open();
        var nav = Nimbara.Engine.Input.KeyboardNavigation.For(_home.Host.Runtime);
        // This is the order in which Tab walks the controls, so adding or moving a control on the
        // screen changes the list.
        Assert.Equal(["CloseButton", "SoundToggle", "NotificationsToggle", "PreviousButton", "NextButton", "LanguageDropdown",
            "PrivacyButton", "TermsButton", "FacebookButton", "YoutubeButton", "SupportButton", "IntroductionButton"], nav.Reachable().Select(c => c.Node.Name));

        // The first Tab lands on CloseButton and the second on SoundToggle, which Space then
        // switches, turning sounds off.
        _home.Host.Key(Nimbara.Engine.Input.Key.Tab);
        _home.Host.Key(Nimbara.Engine.Input.Key.Tab);
        _home.Host.Key(Nimbara.Engine.Input.Key.Space);
        Assert.False(PlayerData.SoundsEnabled);

        while (nav.Current?.Node.Name != "LanguageDropdown") _home.Host.Key(Nimbara.Engine.Input.Key.Tab);
        _home.Host.Key(Nimbara.Engine.Input.Key.Enter);
        Assert.True(Settings.Instance!.languageDropdown.IsExpanded);
        // Down moves from the opened dropdown into its items. "Item 2" has the same index as
        // German in the list, and Enter picks it.
        _home.Host.Key(Nimbara.Engine.Input.Key.Down);
        while (nav.Current?.Node.Name != "Item 2") _home.Host.Key(Nimbara.Engine.Input.Key.Down);
        _home.Host.Key(Nimbara.Engine.Input.Key.Enter);
        Assert.Equal("German", PlayerData.Language);

        // One Escape is enough to close the screen once a language has been picked.
        _home.Host.Key(Nimbara.Engine.Input.Key.Escape);
        _home.Host.Advance(0.5);
        Assert.False(Settings.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void The_tester_switch_shows_only_for_testers_and_sets_the_test_editions()
    {
        Assert.False(Open().alphaTestGO.ActiveSelf);
        // Destroying the screen makes the next Open build a new one, which then sees the tester
        // flag set below.
        Settings.Instance!.Node.Destroy();

        PlayerData.IsTester = true;
        Open();
        Assert.True(_home.Host.Tap("AlphaToggle"));
        Assert.True(PlayerData.AlphaEnabled);
    }
}
