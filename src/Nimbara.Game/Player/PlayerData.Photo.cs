using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

// The player's picture: a JPEG file under the persistent data folder, not a store key.
public static partial class PlayerData
{
    /// <summary>The picture from "dp/dp.jpg", or null when there is none (or it is not a picture).</summary>
    public static PixelImage? Photo
    {
        get
        {
            var services = GameServices.Services;
            if (!services.Files.Exists(PlayerKeys.PhotoFile)) return null;
            return services.Pictures.Decode(services.Files.ReadAllBytes(PlayerKeys.PhotoFile));
        }
        set
        {
            if (value is null) return;
            var services = GameServices.Services;
            services.Files.CreateDirectory("dp");
            services.Files.WriteAllBytes(PlayerKeys.PhotoFile, services.Pictures.Encode(value, PictureFormat.Jpeg));
        }
    }

    /// <summary>Writes already-encoded JPEG bytes (a downloaded picture) as the player's picture.</summary>
    public static void SetPhotoBytes(byte[] jpeg)
    {
        var files = GameServices.Services.Files;
        files.CreateDirectory("dp");
        files.WriteAllBytes(PlayerKeys.PhotoFile, jpeg);
    }
}
