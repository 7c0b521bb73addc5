using System.Text.Json;

namespace Nimbara;

/// <summary>The extra tabs a limited dressing room offers.</summary>
public sealed class MakeupOptions
{
    public bool allowHair;
    public bool allowAccess;

    /// <summary>Reads the value of "makeUpOptions"; each member is read only when present.</summary>
    public static MakeupOptions ReadOf(JsonElement v)
    {
        var o = new MakeupOptions();
        try
        {
            ContentJson.RequireObject(v);
            if (ContentJson.Has(v, "allowHair")) o.allowHair = ContentJson.Flag(v, "allowHair");
            if (ContentJson.Has(v, "allowAccess")) o.allowAccess = ContentJson.Flag(v, "allowAccess");
        }
        catch (ContentFormatException ex) { throw ex.InKey("makeUpOptions"); }
        return o;
    }
}
