using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Nimbara;

/// <summary>
/// The keys a record reads, for one pass over an object's members without making a string of every member name
/// (an episode holds hundreds of thousands of them): <see cref="Find"/> gives the table's own string for a member.
/// </summary>
public sealed class KeyTable
{
    private readonly HashSet<string> _keys;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public KeyTable(params string[] keys)
    {
        _keys = new HashSet<string>(keys, StringComparer.Ordinal);
        _lookup = _keys.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The table's string for the member's name, or null for a key the record does not read.</summary>
    public string? Find(JsonProperty member)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(member);
        // Escaped names (rare) and long ones go the plain way.
        if (raw.Length > 64 || raw.IndexOf((byte)'\\') >= 0) return _keys.TryGetValue(member.Name, out var plain) ? plain : null;
        Span<char> name = stackalloc char[64];
        var n = Encoding.UTF8.GetChars(raw, name);
        return _lookup.TryGetValue(name[..n], out var key) ? key : null;
    }
}
