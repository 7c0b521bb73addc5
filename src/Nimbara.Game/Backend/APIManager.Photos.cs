using Nimbara.APIData;
using Nimbara.Engine.Platform;

namespace Nimbara;

// Uploading the player's picture: the original, the cropped one and a 400 × 400 copy that becomes the player's picture.
public sealed partial class APIManager
{
    public const int ProfilePictureSize = 400;

    /// <summary>
    /// Sends the three pictures as one multipart form (no "app"). It goes out even when the device reports no network
    /// and its failure is not logged; <paramref name="OnDone"/> gets true exactly when the transport succeeded.
    /// </summary>
    public void UploadPhotos(PixelImage photo, PixelImage croppedPhoto, Action<bool>? OnDone)
    {
        var pictures = Services.Pictures;
        var small = pictures.Resize(croppedPhoto, ProfilePictureSize, ProfilePictureSize);
        var parts = new List<MultipartPart>
        {
            new(ApiFields.Pid, Text: Pid),
            new(ApiFields.OriginalPicture, Bytes: pictures.Encode(photo, PictureFormat.Jpeg), FileName: "original.jpg", ContentType: "image/jpg"),
            new(ApiFields.CroppedPicture, Bytes: pictures.Encode(croppedPhoto, PictureFormat.Jpeg), FileName: "cropped.jpg", ContentType: "image/jpg"),
            new(ApiFields.SmallPicture, Bytes: pictures.Encode(small, PictureFormat.Jpeg), FileName: "dp.jpg", ContentType: "image/jpg"),
        };
        PlayerData.Photo = small;
        var url = Api(ApiOperations.UploadPhotos.Path);
        var request = new HttpRequest { Method = "POST", Url = url, Multipart = parts, Headers = TokenHeaders(url) };
        Http.Send(request, response => OnDone?.Invoke(response.IsSuccess));
    }
}
