using System.Security.Cryptography;

namespace Nimbara.Server.Api;

/// <summary>
/// The one-time codes that prove a player owns an account another device wants to take over: issued on the owner's
/// signed-in device, typed on the other, valid for a few minutes and for one link. Only their hash is stored.
/// </summary>
internal static class LinkCodes
{
    // No 0/O or 1/I: the code is read off one screen and typed on another.
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public const int Length = 10;
    public const int PerHour = 5;
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>A typed code in the form it was issued: capitals, without spaces or dashes.</summary>
    public static string Normalize(string typed) =>
        new(typed.Where(ch => !char.IsWhiteSpace(ch) && ch != '-').Select(char.ToUpperInvariant).ToArray());
}
