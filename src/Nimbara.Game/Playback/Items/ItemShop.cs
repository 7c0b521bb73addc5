using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// What the item picker asks outside the story screen: the balances from the backend and the gem shop. The game's
/// backend client and story services by default; tests record.
/// </summary>
public class ItemShop(StoryScreenServices services)
{
    /// <summary>The backend's balances; without a backend client (the author's preview) the device's own.</summary>
    public virtual void GetPlayerData(Action<bool, GameDataResponse?> onDone)
    {
        if (APIManager.Instance is { } api) api.GetPlayerData(onDone);
        else onDone(true, new GameDataResponse { g = PlayerData.Gems, k = PlayerData.Keys });
    }

    public virtual void OpenGemShop() => services.OpenGemShop();
}
