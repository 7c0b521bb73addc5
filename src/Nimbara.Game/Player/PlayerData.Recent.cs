namespace Nimbara;

// The recent list written whole, for merges that keep its order.
public static partial class PlayerData
{
    /// <summary>Stores the recent list as given (most recent first), without the published edition's prefix.</summary>
    public static void SetLastPlayed(IEnumerable<string> storyIDs) =>
        SetString(PlayerKeys.LastPlayed, string.Join(",", storyIDs.Select(id => id.Replace("Live>", "", StringComparison.Ordinal)).Distinct()));
}
