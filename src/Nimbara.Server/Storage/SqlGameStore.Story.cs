/*
 * Keeps what a player has done in each story: reading position, answers, outfits, purchased items,
 * paid answers and unlocked chapters. The save methods use upserts or ignore conflicts, so
 * repeating one leaves a single row; the answers log is the exception and grows with each
 * decision. GetProgressAsync merges progress, outfits and purchased items into one entry per
 * story. RecordPaidAnswerAsync depends on the ledger, so the gem spend must be recorded there
 * before the answer it pays for.
 */
using Dapper;
using Nimbara.APIData;

namespace Nimbara.Server.Storage;

internal sealed partial class SqlGameStore
{
    /// <summary>
    /// This text is stored in outfits.kind, so changing it would separate new saves from existing
    /// rows. GetProgressAsync returns a kind other than ApiOperations.WornOutfitMarker as dressing.
    /// </summary>
    public const string SavedOutfit = "dressing";

    /// <summary>
    /// The position follows the latest report, even backwards, while highest_chapter can only rise.
    /// After episode 5, replaying episode 2 stores episode 2 and keeps highest_chapter at 5.
    /// ClaimInviteAsync relies on highest_chapter to tell whether a friend has read a chapter.
    /// </summary>
    public Task SaveProgressAsync(long playerId, ReadingPosition r, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
    {
        c.Exec(
            tx,
            """
            INSERT INTO progress (player_id, story_id, story_name, episode, episode_name, scene, scene_name, dialogue, highest_chapter, updated_at)
            VALUES (@PlayerId, @StoryId, @StoryName, @Episode, @EpisodeName, @Scene, @SceneName, @Dialogue, @Episode, @now)
            ON CONFLICT (player_id, story_id) DO UPDATE SET
                story_name = excluded.story_name, episode = excluded.episode, episode_name = excluded.episode_name,
                scene = excluded.scene, scene_name = excluded.scene_name, dialogue = excluded.dialogue,
                highest_chapter = CASE WHEN excluded.episode > progress.highest_chapter THEN excluded.episode ELSE progress.highest_chapter END,
                updated_at = excluded.updated_at
            """,
            new { PlayerId = playerId, r.StoryId, r.StoryName, r.Episode, r.EpisodeName, r.Scene, r.SceneName, r.Dialogue, now = Stamp(now) });
        // Answers are appended, so choosing differently on a replay adds a row and keeps the
        // earlier one.
        if (r.HasDecision)
        {
            c.Exec(
                tx,
                "INSERT INTO answers (player_id, story_id, episode, scene, quiz, ans, at) VALUES (@PlayerId, @StoryId, @Episode, @Scene, @Question, @Answer, @now)",
                new { PlayerId = playerId, r.StoryId, r.Episode, r.Scene, r.Question, r.Answer, now = Stamp(now) });
        }

        return 0;
    });

    /// <summary>
    /// Three queries feed one dictionary keyed by story id. A story with an outfit or a purchase
    /// but no saved position still appears, with its position numbers left at their defaults.
    /// </summary>
    public Task<PlayerStoryProgress> GetProgressAsync(long playerId) => _db.ReadAsync(c =>
    {
        var stories = new Dictionary<string, StoryProgressData>(StringComparer.Ordinal);
        // Finds the entry for a story or creates it, so the three loops do not depend on which of
        // them meets a story first.
        StoryProgressData Story(string id) => stories.TryGetValue(id, out var s) ? s : stories[id] = new StoryProgressData { storyID = id };

        foreach (var p in c.Query<(string story_id, long episode, long scene, long dialogue, long highest_chapter)>(
                     "SELECT story_id, episode, scene, dialogue, highest_chapter FROM progress WHERE player_id = @playerId ORDER BY story_id", new { playerId }))
        {
            var s = Story(p.story_id);
            s.episodeNum = (int)p.episode;
            s.sceneNum = (int)p.scene;
            s.dialogueNum = (int)p.dialogue;
            s.highestChapterNum = (int)p.highest_chapter;
            // Reaching a chapter means the ones before it ended and their rewards were offered.
            s.highestChapterClaimed = (int)p.highest_chapter;
        }

        foreach (var o in c.Query<(string story_id, string kind, string settings)>(
                     "SELECT story_id, kind, settings FROM outfits WHERE player_id = @playerId ORDER BY story_id", new { playerId }))
        {
            // Settings that give null when read become an empty CharacterSettings, so one bad row
            // does not cost the player the whole progress answer.
            var settings = WireJson.TryDeserialize<CharacterSettings>(o.settings) ?? new CharacterSettings();
            if (o.kind == ApiOperations.WornOutfitMarker)
            {
                Story(o.story_id).dressingM = settings;
            }
            else
            {
                Story(o.story_id).dressing = settings;
            }
        }

        foreach (var i in c.Query<(string story_id, string item_id)>(
                     "SELECT story_id, item_id FROM purchased_items WHERE player_id = @playerId ORDER BY story_id, item_id", new { playerId }))
        {
            Story(i.story_id).dressingUnlocked.purchased.Add(i.item_id);
        }

        // Sorted again because later loops can add stories after the first one, and because the
        // database may order text by other rules than ordinal comparison.
        return new PlayerStoryProgress { storyProgress = stories.Values.OrderBy(s => s.storyID, StringComparer.Ordinal).ToList() };
    });

    /// <summary>
    /// One row per player and story; the four values are replaced together, so a caller must pass
    /// the unchanged ones too.
    /// </summary>
    public Task SaveCharDataAsync(long playerId, string storyId, string body, string hair, string dress, string access) => _db.WriteAsync((c, tx) =>
        c.Execute(
            """
            INSERT INTO char_data (player_id, story_id, body, hair, dress, access) VALUES (@playerId, @storyId, @body, @hair, @dress, @access)
            ON CONFLICT (player_id, story_id) DO UPDATE SET body = excluded.body, hair = excluded.hair, dress = excluded.dress, access = excluded.access
            """,
            new { playerId, storyId, body, hair, dress, access }, tx));

    /// <summary>
    /// One row per player, story and kind, so the worn and the saved outfit do not overwrite each
    /// other. The JSON is written with WireJson because GetProgressAsync reads it back with the
    /// same helper.
    /// </summary>
    public Task SaveOutfitAsync(long playerId, string storyId, string kind, CharacterSettings settings) => _db.WriteAsync((c, tx) =>
        c.Execute(
            "INSERT INTO outfits (player_id, story_id, kind, settings) VALUES (@playerId, @storyId, @kind, @json) ON CONFLICT (player_id, story_id, kind) DO UPDATE SET settings = excluded.settings",
            new { playerId, storyId, kind, json = WireJson.Serialize(settings) }, tx));

    public Task SavePurchasedItemAsync(long playerId, string storyId, string itemId) => _db.WriteAsync((c, tx) =>
        c.Execute("INSERT INTO purchased_items (player_id, story_id, item_id) VALUES (@playerId, @storyId, @itemId) ON CONFLICT DO NOTHING", new { playerId, storyId, itemId }, tx));

    /// <summary>
    /// Records a paid answer against the gem spend that paid for it, in one transaction: the spend must be this
    /// player's, a gem spend of the answer's reason at one of its prices, and not already the payment of another
    /// answer. A re-send of a recorded answer is answered as the first was.
    /// </summary>
    public Task<PaidAnswerResult> RecordPaidAnswerAsync(PaidAnswerReport r, AnswerPrice price) => _db.WriteAsync((c, tx) =>
    {
        // The spend is looked up in the ledger instead of being taken from the report, so its
        // owner, reason and amount are the recorded ones.
        var spend = c.First<PaidSpendRow>(tx, "SELECT player_id, source, currency, amount FROM ledger WHERE txn_id = @TransactionId", new { r.TransactionId });
        if (spend is null)
        {
            return PaidAnswerResult.NoSuchSpend;
        }

        if (spend.player_id != r.PlayerId)
        {
            return PaidAnswerResult.OtherPlayersSpend;
        }

        // Spends are negative in the ledger, hence the sign change: an amount of -30 pays if 30 is
        // among the prices, while a grant of +30 becomes -30 and does not match a positive price.
        if (spend.source != price.Reason || spend.currency != nameof(ShopType.GEMS) || !price.Prices.Contains((int)-spend.amount))
        {
            return PaidAnswerResult.SpendDoesNotPay;
        }

        // Conflicts on either the answer (paid before) or the spend (used before) insert nothing; which one tells the answer.
        c.Exec(
            tx,
            """
            INSERT INTO paid_options (player_id, story_id, episode, option_id, scene, txn_id)
            VALUES (@PlayerId, @StoryId, @Episode, @OptionId, @Scene, @TransactionId) ON CONFLICT DO NOTHING
            """,
            new { r.PlayerId, r.StoryId, r.Episode, r.OptionId, r.Scene, r.TransactionId });
        // A row for this spend that names the same answer means it was inserted now or by an
        // earlier send. No row means the answer was already paid with a different spend, which
        // also counts as Recorded. A row naming another answer means the spend is taken. The scene
        // is not compared.
        var paidWith = c.First<PaidAnswerKeyRow>(tx, "SELECT story_id, episode, option_id FROM paid_options WHERE txn_id = @TransactionId", new { r.TransactionId });
        return paidWith is null || (paidWith.story_id == r.StoryId && paidWith.episode == r.Episode && paidWith.option_id == r.OptionId)
            ? PaidAnswerResult.Recorded
            : PaidAnswerResult.SpendAlreadyUsed;
    });

    /// <summary>
    /// A class, so that a spend without a paid_options row comes back as null, which the check
    /// above treats as its own case.
    /// </summary>
    private sealed class PaidAnswerKeyRow
    {
        public string story_id { get; set; } = "";
        public string episode { get; set; } = "";
        public string option_id { get; set; } = "";
    }

    /// <summary>
    /// The episode is matched as text, in the same form RecordPaidAnswerAsync stored it. A chapter
    /// without paid answers gives an empty list.
    /// </summary>
    public Task<IReadOnlyList<string>> GetPaidOptionsAsync(long playerId, string storyId, string episode) =>
        _db.ReadAsync<IReadOnlyList<string>>(c => c.Query<string>(
            "SELECT option_id FROM paid_options WHERE player_id = @playerId AND story_id = @storyId AND episode = @episode ORDER BY option_id",
            new { playerId, storyId, episode }).AsList());

    /// <summary>
    /// Unlocking a chapter again is ignored, so the time of the first unlock is kept.
    /// </summary>
    public Task UnlockChapterAsync(long playerId, string storyId, string episode, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
        c.Execute("INSERT INTO unlocked_chapters (player_id, story_id, episode, at) VALUES (@playerId, @storyId, @episode, @at) ON CONFLICT DO NOTHING",
            new { playerId, storyId, episode, at = Stamp(now) }, tx));
}
