using System.Security.Cryptography;
using System.Text;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The text cipher for the game's enciphered local data. AES-256 in GCM mode, so a damaged or foreign text is
/// refused instead of deciphering to garbage; each text carries its own random nonce:
/// Base64(nonce[12] | tag[16] | cipher bytes). The key is made once per installation and kept in the data
/// folder, never in the code.
/// </summary>
public static class AesEncryptor
{
    /// <summary>The key file under the persistent data folder.</summary>
    public const string KeyFile = "keys/local.key";

    private const int NonceSize = 12, TagSize = 16, KeySize = 32;
    private static IFileStore? _keyOwner;
    private static byte[]? _key;

    /// <summary>The UTF-8 bytes of <paramref name="text"/>, enciphered, as Base64 text.</summary>
    public static string Encrypt(string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var output = new byte[NonceSize + TagSize + plain.Length];
        var nonce = output.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key(), TagSize);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceSize + TagSize), output.AsSpan(NonceSize, TagSize));
        return Convert.ToBase64String(output);
    }

    /// <summary>Reverses <see cref="Encrypt"/>; throws <see cref="CryptographicException"/> or <see cref="FormatException"/> on a text it did not make.</summary>
    public static string DecryptString(string text)
    {
        var data = Convert.FromBase64String(text);
        if (data.Length < NonceSize + TagSize) throw new CryptographicException("The enciphered text is too short.");
        var plain = new byte[data.Length - NonceSize - TagSize];
        using var aes = new AesGcm(Key(), TagSize);
        aes.Decrypt(data.AsSpan(0, NonceSize), data.AsSpan(NonceSize + TagSize), data.AsSpan(NonceSize, TagSize), plain);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Deciphers, or gives false (never throws) when the text cannot be deciphered.</summary>
    public static bool TryDecrypt(string text, out string plain)
    {
        try { plain = DecryptString(text); return true; }
        catch (Exception e) when (e is CryptographicException or FormatException) { plain = ""; return false; }
    }

    private static byte[] Key()
    {
        var files = GameServices.Services.Files;
        if (_key is not null && ReferenceEquals(_keyOwner, files)) return _key;
        _key = LoadOrCreate(files);
        _keyOwner = files;
        return _key;
    }

    private static byte[] LoadOrCreate(IFileStore files)
    {
        if (files.Exists(KeyFile))
        {
            try
            {
                var key = Convert.FromBase64String(files.ReadAllText(KeyFile).Trim());
                if (key.Length == KeySize) return key;
            }
            catch (FormatException) { }
            // A damaged key cannot decipher anything; keep it for inspection and start a new one.
            EngineLog.Warning($"The local cipher key in {KeyFile} could not be read; a new key is made.");
            files.Move(KeyFile, KeyFile + ".bad");
        }
        var made = RandomNumberGenerator.GetBytes(KeySize);
        files.CreateDirectory("keys");
        files.WriteAllText(KeyFile, Convert.ToBase64String(made));
        return made;
    }
}
