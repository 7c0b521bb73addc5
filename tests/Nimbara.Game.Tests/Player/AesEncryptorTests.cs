/*
 * Checks that encrypted texts can be read back, differ from call to call, depend on a key kept in
 * the data folder, and are refused when damaged. AesEncryptor works with the TestPlatform
 * installed last, so a test installs another one to play a restart or a second installation.
 */
using Nimbara.Engine.Hosting;

namespace Nimbara.Game.Tests.Player;

[Collection(GameServicesCollection.Name)]
public class AesEncryptorTests
{
    private readonly TestPlatform _platform = new TestPlatform().Install();

    [Theory]
    [InlineData("")]
    [InlineData("{\"t\":[{\"source\":\"WHEEL\",\"amount\":5}]}")]
    [InlineData("Grüße — ünïcode ✓")]
    public void Text_round_trips_and_is_not_stored_in_clear(string text)
    {
        var sealedText = AesEncryptor.Encrypt(text);
        Assert.Equal(text, AesEncryptor.DecryptString(sealedText));
        // Very short texts are left out: the empty text is contained in every string, and a few
        // letters could turn up by chance.
        if (text.Length > 3) Assert.DoesNotContain(text, sealedText);
        Assert.NotEqual(sealedText, AesEncryptor.Encrypt(text)); // a fresh nonce each time
    }

    [Fact]
    public void The_key_is_made_once_per_installation_and_kept_in_the_data_folder()
    {
        var sealedText = AesEncryptor.Encrypt("secret");
        Assert.True(_platform.Files.Exists(AesEncryptor.KeyFile));

        // The same data folder (a restart) deciphers it; another installation cannot.
        new TestPlatform(files: _platform.Files).Install();
        Assert.Equal("secret", AesEncryptor.DecryptString(sealedText));
        new TestPlatform(files: new MemoryFileStore()).Install();
        Assert.False(AesEncryptor.TryDecrypt(sealedText, out _));
    }

    /// <summary>
    /// The second text is valid Base64 but holds only three bytes.
    /// </summary>
    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("AAAA")]
    public void Foreign_or_damaged_texts_are_refused(string text) =>
        Assert.False(AesEncryptor.TryDecrypt(text, out _));

    [Fact]
    public void A_tampered_text_is_refused()
    {
        var bytes = Convert.FromBase64String(AesEncryptor.Encrypt("balance 100"));
        // Flips one bit and encodes again, so the text stays valid Base64 and the refusal must
        // come from the check of its content.
        bytes[^1] ^= 1;
        Assert.False(AesEncryptor.TryDecrypt(Convert.ToBase64String(bytes), out _));
    }
}
