/*
 * Covers the translation table from reading a JSON document to the labels that show its words.
 * Fetch fills static state that Get reads, so a lookup depends on what was fetched earlier and,
 * when no language is passed, on PlayerData.Language. Fill works on its arguments alone.
 * LocalizedText takes its words from the same table and refreshes on a language change or when its
 * node is shown again.
 */
using Nimbara.Engine.UI;

namespace Nimbara.Game.Tests.Shell;

[Collection(GameServicesCollection.Name)]
public sealed class TranslationsTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// "Txt.Save" appears twice on purpose: the later French text replaces the earlier one, and
    /// German exists only in the second entry.
    /// </summary>
    private const string Document = """
        {"translations":[
          {"key":"Txt.Save","locale":[{"lang":"en","txt":"Save"},{"lang":"fr","txt":"Enregistrer"}]},
          {"key":"OnlyEnglish","locale":[{"lang":"en","txt":"English text"}]},
          {"key":"Txt.Save","locale":[{"lang":"fr","txt":"Sauver"},{"lang":"de","txt":"Speichern"}]}]}
        """;

    [Fact]
    public void Lookups_take_a_name_or_a_code_merge_repeated_keys_and_fall_back_only_to_the_default()
    {
        // Nothing has been fetched yet, so the caller's default comes back.
        Assert.Equal("Save", Translations.Get("Txt.Save", "Save"));
        Assert.True(Translations.Fetch(Document));
        Assert.Equal("Sauver", Translations.Get("Txt.Save", "d", "French"));
        Assert.Equal("Sauver", Translations.Get("Txt.Save", "d", "fr"));
        Assert.Equal("Speichern", Translations.Get("Txt.Save", "d", "German"));
        PlayerData.Language = "German";
        // German has no text for this key, and the result is the caller's default, not the English
        // text.
        Assert.Equal("default", Translations.Get("OnlyEnglish", "default"));
        Assert.Equal("Speichern", Translations.Get("Txt.Save", "d"));
    }

    /// <summary>
    /// Two of these are valid JSON of the wrong shape, and they must be refused just like broken
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"other":[]}""")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_document_that_does_not_read_changes_nothing(string bad)
    {
        Translations.Fetch(Document);
        Assert.False(Translations.Fetch(bad));
        Assert.Equal("Sauver", Translations.Get("Txt.Save", "d", "fr"));
    }

    /// <summary>
    /// Here {0} is 2 and {1} is 5. There is no value for {2}, so it stays, and lone braces, which
    /// string.Format would reject, pass through.
    /// </summary>
    [Theory]
    [InlineData("Chapter {0}/{1}", "Chapter 2/5")]
    [InlineData("Choix ({0}/{1}", "Choix (2/5")]
    [InlineData("{1} of {0}", "5 of 2")]
    [InlineData("a {stray} { brace {2}", "a {stray} { brace {2}")]
    [InlineData("{0}}", "2}")]
    public void Placeholders_are_filled_as_plain_text_and_anything_else_stays_as_written(string template, string expected) =>
        Assert.Equal(expected, Translations.Fill(template, 2, 5));

    [Fact]
    public void A_localized_text_shows_server_words_as_written_and_a_hidden_one_catches_up_when_shown()
    {
        Translations.Fetch("""{"translations":[{"key":"Title","locale":[{"lang":"en","txt":"<b>Hi</b>"},{"lang":"fr","txt":"Salut"}]}]}""");
        var scene = _f.Host.Runtime.PersistentScene;
        Text Make(string name)
        {
            var node = scene.CreateRoot(name);
            var text = node.AddComponent<Text>();
            text.Content = "Hello";
            node.AddComponent<LocalizedText>().key = "Title";
            return text;
        }
        var shown = Make("Shown");
        var hidden = Make("Hidden");
        _f.Host.RunFrames(1);
        Assert.Equal("<b>Hi</b>", shown.PlainText);

        hidden.Node.SetActive(false);
        PlayerData.Language = "French";
        Translations.RaiseLanguageChange();
        Assert.Equal("Salut", shown.PlainText);
        // The language change passes over an inactive node, which keeps its old words until it is
        // activated.
        Assert.Equal("<b>Hi</b>", hidden.PlainText);
        hidden.Node.SetActive(true);
        Assert.Equal("Salut", hidden.PlainText);

        hidden.GetComponent<LocalizedText>()!.key = "Missing";
        hidden.GetComponent<LocalizedText>()!.ForceUpdate();
        // An unknown key brings back the text the node was made with, not the last translation
        // shown.
        Assert.Equal("Hello", hidden.PlainText);
    }
}
