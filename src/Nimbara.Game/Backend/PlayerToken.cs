using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The per-player secret the backend issues at registration. Kept enciphered in the key-value store (never in clear
/// text) and never written to a log; the backend client sends it with every request to the backend's operations.
/// </summary>
public static class PlayerToken
{
    /// <summary>Store key of the enciphered token.</summary>
    public const string Key = "p_tkn";

    private static IKeyValueStore? _owner;
    private static string _token = "";

    /// <summary>The token, or "" before the first registration.</summary>
    public static string Current
    {
        get
        {
            var store = GameServices.Services.Store;
            if (ReferenceEquals(_owner, store)) return _token;
            _owner = store;
            _token = Load(store);
            return _token;
        }
    }

    public static void Set(string token)
    {
        if (token.Length == 0 || token == Current) return;
        var store = GameServices.Services.Store;
        store.SetString(Key, AesEncryptor.Encrypt(token));
        store.Save();
        _owner = store;
        _token = token;
    }

    private static string Load(IKeyValueStore store)
    {
        var sealedText = store.GetString(Key, "");
        if (sealedText.Length == 0) return "";
        if (AesEncryptor.TryDecrypt(sealedText, out var token)) return token;
        // A token we cannot read is useless; the next registration issues a fresh one.
        EngineLog.Warning("The stored player token could not be deciphered and was moved aside.");
        store.SetString(Key + "_unreadable", sealedText);
        store.DeleteKey(Key);
        return "";
    }
}
