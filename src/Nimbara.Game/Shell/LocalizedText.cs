using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// Shows the translation of <see cref="key"/> on the text of its node, and follows language changes. The texts come
/// from the server, so they are shown as written: tags in a translation are never read as markup.
/// </summary>
public sealed class LocalizedText : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public string key = "";

    /// <summary>Shown when no translation applies; taken from the text itself the first time it is shown when left empty.</summary>
    public string defaultTxt = "";
#pragma warning restore IDE1006

    private Text? _text;
    private bool _subscribed;
    private bool _defaultTaken;

    private Text? Target => _text ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        ForceUpdate();
        if (_subscribed) return;
        Translations.OnLanguageChange += OnLanguageChange;
        _subscribed = true;
    }

    // A screen builder sets the key after adding the component: the first frame shows it.
    protected override void Start() => ForceUpdate();

    protected override void OnDestroy()
    {
        if (_subscribed) Translations.OnLanguageChange -= OnLanguageChange;
        _subscribed = false;
    }

    // Hidden texts catch up when they are next shown (OnEnable).
    private void OnLanguageChange()
    {
        if (IsActiveAndEnabled) ForceUpdate();
    }

    /// <summary>Shows the current translation now.</summary>
    public void ForceUpdate()
    {
        if (Target is not { } t) return;
        if (!_defaultTaken)
        {
            _defaultTaken = true;
            if (defaultTxt.Length == 0) defaultTxt = t.Content;
        }
        t.RichText = false;
        t.Content = Translations.Get(key, defaultTxt);
    }
}
