/*
 * Checks the static event bus in three ways: plain raising with several listeners, guarded raising
 * through Raise, and the argument types of its delegates by reflection. Listeners stay attached to
 * the static fields until removed, so the raising tests detach theirs in a finally block.
 */
using System.Reflection;
using Nimbara.APIData;

namespace Nimbara.Game.Tests.UI;

// The bus is process-wide and the game's screens listen to it: raising runs alone, not beside other tests' screens.
[Collection(GameServicesCollection.Name)]
public class GameEventsManagerTests
{
    [Fact]
    public void AnEventReachesEveryListenerWithItsArgumentsAndLeftListenersHearNoMore()
    {
        var calls = new List<string>();
        Action<ShopType> a = page => calls.Add($"a {page}");
        Action<ShopType> b = page => calls.Add($"b {page}");
        GameEventsManager.OnShopOpened += a;
        GameEventsManager.OnShopOpened += b;
        try
        {
            GameEventsManager.OnShopOpened?.Invoke(ShopType.KEYS);
            // Leaving between the two raises is what makes the expected list end with "b GEMS"
            // alone.
            GameEventsManager.OnShopOpened -= a;
            GameEventsManager.OnShopOpened?.Invoke(ShopType.GEMS);
        }
        finally
        {
            // Repeats the removal above for the case where the first raise throws; removing a
            // listener that has already left does nothing.
            GameEventsManager.OnShopOpened -= a;
            GameEventsManager.OnShopOpened -= b;
        }
        Assert.Equal(["a KEYS", "b KEYS", "b GEMS"], calls);
    }

    [Fact]
    public void GuardedRaisingPassesOverAFailingListenerAndIsSafeWithNone()
    {
        var calls = new List<string>();
        Action<string> bad = _ => throw new InvalidOperationException("listener fault");
        Action<string> good = code => calls.Add(code);
        // A delegate field without listeners is null, so Raise has to accept null.
        GameEventsManager.Raise(null, "nobody listens");
        // The failing listener is added first because delegates run in the order they were added:
        // a plain Invoke would stop at its exception and never reach the second one.
        GameEventsManager.OnButtonPressed += bad;
        GameEventsManager.OnButtonPressed += good;
        try
        {
            GameEventsManager.Raise(GameEventsManager.OnButtonPressed, "SETTING_CLOSE");
        }
        finally
        {
            GameEventsManager.OnButtonPressed -= bad;
            GameEventsManager.OnButtonPressed -= good;
        }
        Assert.Equal(["SETTING_CLOSE"], calls);
    }

    /// <summary>
    /// Pairs each field name with its argument types in order. Changing a delegate's signature
    /// means changing its row here too.
    /// </summary>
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
        // The lookup is by text, so a renamed field gives null here and not a build error. It
        // finds public static fields only, and a member declared with the event keyword would not
        // be found.
        var field = typeof(GameEventsManager).GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.NotNull(field);
        var invoke = field!.FieldType.GetMethod("Invoke")!;
        Assert.Equal(typeof(void), invoke.ReturnType);
        // Compares count, order and exact types, so swapping a string with an int fails even
        // though the number of arguments is the same.
        Assert.Equal(arguments, invoke.GetParameters().Select(p => p.ParameterType));
    }
}
