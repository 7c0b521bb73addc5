/*
 * Checks how progress and wardrobe data stored under older keys become present-day records, and
 * when a saved outfit is sent to the backend. The first class needs only a TestPlatform's store.
 * The other two use a BackendHarness, which also records the requests made; they run a few frames
 * before acting and dispose of it after each test.
 */
using Nimbara.APIData;
namespace Nimbara.Game.Tests.Player;

[Collection(GameServicesCollection.Name)]
public class MigrationTests
{
    private readonly TestPlatform _platform = new TestPlatform().Install();

    [Theory]
    [InlineData("2_5_17", true, 2, 5, 17)]
    [InlineData("2_5", false, 0, 0, 0)]        // too few pieces: nothing changes
    [InlineData("2_x_17", false, 0, 0, 0)]     // a piece that is not a number: the old key is kept for later
    [InlineData("", false, 0, 0, 0)]
    public void Older_progress_text_becomes_a_progress_record(string old, bool migrated, int episode, int scene, int dialogue)
    {
        _platform.Store.SetString("s1_STATUS", old);
        Nimbara.Utils.RecoverV1StoryProgress("s1");

        Assert.Equal(migrated, PlayerData.HasStoryProgressData("s1"));
        // The old key goes exactly when a record was made from it, so text that could not be read
        // is not lost.
        Assert.Equal(!migrated, _platform.Store.HasKey("s1_STATUS"));
        var p = PlayerData.GetStoryProgress("s1");
        Assert.Equal((episode, scene, dialogue), (p.episodeNum, p.sceneNum, p.dialogueNum));
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class WardrobeMigrationTests : IDisposable
{
    private readonly Backend.BackendHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// IDs are a prefix and a position, so an expected purchase can be read off the stored text:
    /// dress position 2 is "d2".
    /// </summary>
    private static CharacterData Character()
    {
        static List<MakeUpData> Items(string prefix, int n) => Enumerable.Range(0, n).Select(i => new MakeUpData { ID = prefix + i }).ToList();
        return new CharacterData { DressData = Items("d", 3), BodyTintData = Items("b", 2), HairData = Items("h", 2), AccessoriesData = Items("a", 1) };
    }

    [Fact]
    public void Older_wardrobe_positions_become_purchases_reported_in_key_order_and_bad_pieces_are_skipped()
    {
        _h.Frames(5);
        var store = _h.Platform.Store;
        store.SetString("s1UNLOCKED_DRESS_INDEXES", "2,0");
        store.SetString("s1UNLOCKED_BODY_INDEXES", "");
        // Of these only 1 counts: x is not a number, and 7 and -1 lie outside the two hair styles.
        store.SetString("s1UNLOCKED_HAIR_INDEXES", "1,x,7,-1");
        store.SetString("s1UNLOCKED_JEWELLERY_INDEXES", "0");

        Nimbara.Utils.RecoverV1PurchasedDressup("s1", Character());

        // Dresses come first, then hair, then accessories, and within one key the stored order is
        // kept: "2,0" gives d2 before d0.
        Assert.Equal(["d2", "d0", "h1", "a0"], _h.Http.To("savePurchasedDressing").Select(r => Backend.BackendHarness.Field(r, "d_id")));
        Assert.True(new[] { "d2", "d0", "h1", "a0" }.All(PlayerData.HasPurchasedMakeup));
        Assert.False(PlayerData.HasPurchasedMakeup("d1"));
        Assert.False(store.HasKey("s1UNLOCKED_DRESS_INDEXES"));
        // The key is removed even though three of its four pieces were skipped.
        Assert.False(store.HasKey("s1UNLOCKED_HAIR_INDEXES"));
        Assert.True(store.HasKey("s1UNLOCKED_BODY_INDEXES")); // empty: skipped, left as it was
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class OutfitOnServerTests : IDisposable
{
    private readonly Backend.BackendHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_saved_outfit_goes_to_the_backend_only_when_asked(bool onServer, int sent)
    {
        _h.Frames(5);
        PlayerData.SaveCharacter("s1", new CharacterSettings { name = "Mia" }, onServer);
        Assert.Equal(sent, _h.Http.To("saveDressingData").Count());
        // The local save must happen in both cases; the flag decides only about the request.
        Assert.Equal("Mia", PlayerData.GetCharacter("s1").name);
    }
}
