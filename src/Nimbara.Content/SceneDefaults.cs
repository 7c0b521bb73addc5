using System.Text.Json;

namespace Nimbara;

/// <summary>A scene's default dress and expression per character.</summary>
public sealed class SceneDefaults
{
    /// <summary>One character's defaults for the scene.</summary>
    public sealed class CharacterDefaults
    {
        public int id;
        public int dress;
        public int exp;
    }

    public CharacterDefaults[]? charVals;

    /// <summary>The scene's default dress for a character; 0 when the scene names none.</summary>
    public int DefaultOrFirstDress(int charIndex) => Find(charIndex)?.dress ?? 0;

    /// <summary>The scene's default expression for a character; 0 when the scene names none.</summary>
    public int DefaultOrFirstExpression(int charIndex) => Find(charIndex)?.exp ?? 0;

    private CharacterDefaults? Find(int charIndex)
    {
        if (charVals is null) return null;
        foreach (var c in charVals) if (c.id == charIndex) return c;
        return null;
    }

    /// <summary>Reads {"charVals": [{"id", "dress", "exp"}, …]}; missing members are 0, a missing "charVals" stays absent.</summary>
    public static SceneDefaults Read(JsonElement node)
    {
        ContentJson.RequireObject(node);
        var d = new SceneDefaults();
        if (!ContentJson.TryGetArray(node, "charVals", out var arr)) return d;
        var list = new List<CharacterDefaults>();
        var i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            try
            {
                ContentJson.RequireObject(e);
                list.Add(new CharacterDefaults
                {
                    id = ContentJson.Int(e, "id"),
                    dress = ContentJson.Int(e, "dress"),
                    exp = ContentJson.Int(e, "exp"),
                });
            }
            catch (ContentFormatException ex) { throw ex.InElement(i).InKey("charVals"); }
            i++;
        }
        d.charVals = [.. list];
        return d;
    }
}
