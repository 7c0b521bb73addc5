using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

// The interface texts at start-up: the copy kept from the last run at once, the published one when it arrives.
public sealed partial class AppData
{
    /// <summary>The key-value store key of the last translations document received.</summary>
    public const string LocaleKey = "locale";

    private static Engine.Platform.IKeyValueStore Store => GameServices.Services.Store;

    /// <summary>
    /// Applies the stored copy. A copy that does not read is dropped, so it cannot stand in the way of every later
    /// start; the texts then keep their defaults until the published document arrives.
    /// </summary>
    private void ApplyStoredTranslations()
    {
        if (!Store.HasKey(LocaleKey)) return;
        if (Translations.Fetch(Store.GetString(LocaleKey, "")))
        {
            Loading?.UpdateTexts();
            return;
        }
        EngineLog.Warning("The stored translations could not be read and were dropped.");
        Store.DeleteKey(LocaleKey);
        Store.Save();
    }

    /// <summary>The published document: applied and kept only when it reads; otherwise the texts shown stay.</summary>
    private void RequestTranslations()
    {
        if (APIManager.Instance is not { } api) return;
        api.LoadTranslations(text =>
        {
            if (text.Length == 0 || IsDestroyed) return;
            if (!Translations.Fetch(text))
            {
                EngineLog.Warning("The published translations could not be read; the texts shown stay.");
                return;
            }
            Store.SetString(LocaleKey, text);
            Loading?.UpdateTexts();
        });
    }
}
