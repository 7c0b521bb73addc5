using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>Who appears on the phone: the name shown and the four picture layers (any may be absent).</summary>
public sealed record PhonePerson(string Name, ITexture? Dress, ITexture? Face, ITexture? Body, ITexture? Hair)
{
    public static readonly PhonePerson Nobody = new("", null, null, null, null);
}
