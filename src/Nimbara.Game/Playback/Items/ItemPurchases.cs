namespace Nimbara;

/// <summary>Items bought in the item picker (filled in with the picker).</summary>
internal static class ItemPurchases
{
}
