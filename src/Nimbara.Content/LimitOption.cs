using System.Text.Json;

namespace Nimbara;

/// <summary>One dress a limited dressing room allows, with its jump and price for that visit.</summary>
public sealed class LimitOption
{
    /// <summary>The dress's position in the main character's dresses.</summary>
    public int id;
    /// <summary>The 1-based entry of the current scene to continue at when leaving in this dress; -1 or 0: no jump.</summary>
    public int goToIndex = -1;
    /// <summary>The price in gems for this visit when 0 or more; -1 keeps the wardrobe's price.</summary>
    public int gems = -1;

    /// <summary>Whether a "makeUpDresses" value is an empty array (it then reads as an empty list).</summary>
    public static bool IsEmptyList(JsonElement dresses) =>
        dresses.ValueKind == JsonValueKind.Array && dresses.GetArrayLength() == 0;

    /// <summary>
    /// Reads the value of "makeUpDresses" (an array, or an object whose keys are ignored); entries with a negative
    /// "id" are dropped, the others kept in order even when they repeat a dress.
    /// </summary>
    public static List<LimitOption> ReadListOf(JsonElement dresses)
    {
        var list = new List<LimitOption>();
        foreach (var (value, index, key) in ContentJson.ValuesOf(dresses, "makeUpDresses"))
        {
            try
            {
                ContentJson.RequireObject(value);
                var id = ContentJson.Int(value, "id");
                if (id < 0) continue;
                var go = ContentJson.Text(value, "goto");
                list.Add(new LimitOption
                {
                    id = id,
                    goToIndex = go.Length == 0 ? -1 : ContentJson.Int(value, "goto"),
                    gems = ContentJson.Has(value, "gems") ? ContentJson.Int(value, "gems") : -1,
                });
            }
            catch (ContentFormatException ex)
            {
                throw (key is null ? ex.InElement(index) : ex.InKey(key)).InKey("makeUpDresses");
            }
        }
        return list;
    }
}
