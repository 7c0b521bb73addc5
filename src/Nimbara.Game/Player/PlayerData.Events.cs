namespace Nimbara;

public static partial class PlayerData
{
    /// <summary>Raised after every assignment of <see cref="Gems"/> or <see cref="Keys"/>.</summary>
    public static event Action? GemsKeysChanged;
}
