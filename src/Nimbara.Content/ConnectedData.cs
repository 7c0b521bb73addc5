using System.Text.Json;

namespace Nimbara;

/// <summary>A picture attached to a wardrobe item; for the main character's skin tones, one face.</summary>
public sealed class ConnectedData : WardrobePicture, IContentRecord
{
    public void Deserialize(JsonElement node) => ReadPicture(node);
}
