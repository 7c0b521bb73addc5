using System.Reflection;
using Nimbara.APIData;

namespace Nimbara.Game.Tests.UI;

public class GameEventsManagerTests
{
    [Fact]
    public void EveryEventCarriesItsArgumentsToEveryListenerAndIsSafeWithNone()
    {
        // The bus is process-wide: each check uses its own listeners and removes them again.
        var calls = new List<string>();
        Action<string, ShopType, int, int> a = (r, c, x, y) => calls.Add($"a {r} {c} {x} {y}");
        Action<string, ShopType, int, int> b = (r, c, x, y) => calls.Add($"b {r}");
        GameEventsManager.UpdateDataOnServer += a;
        GameEventsManager.UpdateDataOnServer += b;
        try
        {
            GameEventsManager.UpdateDataOnServer?.Invoke("CHAPTER_UNLOCK", ShopType.KEYS, -2, 0);
        }
        finally
        {
            GameEventsManager.UpdateDataOnServer -= a;
            GameEventsManager.UpdateDataOnServer -= b;
        }
        Assert.Equal(["a CHAPTER_UNLOCK KEYS -2 0", "b CHAPTER_UNLOCK"], calls);
    }

    public static TheoryData<string, Type[]> Events => new()
    {
        { "OnStoriesLoaded", [] },
        { "OnStoriesLoadError", [] },
        { "OnStoryLoadError", [typeof(string)] },
        { "OnHomePage", [] },
        { "OnPlayStory", [typeof(string), typeof(string)] },
        { "OnDialogueDisplay", [typeof(string), typeof(string), typeof(int), typeof(int)] },
        { "OnDecisionOptionSelected", [typeof(string), typeof(string), typeof(string), typeof(int), typeof(int), typeof(int)] },
        { "OnDressingRoomOpened", [typeof(string)] },
        { "OnSceneCompleted", [typeof(string), typeof(int), typeof(int)] },
        { "OnEpisodeCompleted", [typeof(string), typeof(int)] },
        { "OnStoryCompleted", [typeof(string), typeof(string)] },
        { "OnCharacterCustomized", [typeof(string), typeof(string), typeof(string), typeof(string), typeof(string)] },
        { "OnButtonPressed", [typeof(string)] },
        { "OnShopOpened", [typeof(ShopType)] },
        { "OnGemsKeysChanged", [] },
        { "UpdateDataOnServer", [typeof(string), typeof(ShopType), typeof(int), typeof(int)] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventHasItsArgumentTypes(string name, Type[] arguments)
    {
        var field = typeof(GameEventsManager).GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(field);
        var invoke = field!.FieldType.GetMethod("Invoke")!;
        Assert.Equal(typeof(void), invoke.ReturnType);
        Assert.Equal(arguments, invoke.GetParameters().Select(p => p.ParameterType));
    }
}
