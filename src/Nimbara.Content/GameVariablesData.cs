using System.Text.Json;

namespace Nimbara;

/// <summary>A story variable; carried with the story, playback does not use it.</summary>
public sealed class GameVariablesData : IContentRecord
{
    public string ID = "";
    public string VariableName = "";
    public int TotalPoint;

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        VariableName = ContentJson.Text(node, "VariableName");
        TotalPoint = ContentJson.Int(node, "TotalPoint");
    }
}
