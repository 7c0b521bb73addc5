using System.Runtime.InteropServices;
using System.Text;

namespace Nimbara;

/// <summary>
/// Reads a story library's documents from disk for the tools: only regular files (a link is followed to what it
/// names), no larger than <see cref="MaxBytes"/>, and only valid UTF-8. A link to a device or a named pipe would
/// otherwise be read forever or wait forever; bytes that are not UTF-8 would silently become other characters.
/// </summary>
public static class DocumentFiles
{
    /// <summary>Far above the largest episode written so far (a few megabytes), far below what would exhaust memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of the document at <paramref name="path"/>, or why it cannot be had.</summary>
    public static bool TryReadText(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        try
        {
            if (Directory.Exists(path)) { problem = "the document is a folder, not a file"; return false; }
            if (!File.Exists(path)) { problem = "the document is missing"; return false; }
            if (FileKind(path) is { } kind && kind != "a regular file") { problem = $"the document is not a regular file but {kind}"; return false; }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) { problem = $"the document is larger than {MaxBytes / (1024 * 1024)} MB"; return false; }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return TryDecode(bytes, out text, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "the document is missing" : "the document cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>UTF-8 bytes as text (a byte-order mark dropped); invalid bytes are a problem naming their line and position.</summary>
    public static bool TryDecode(byte[] bytes, out string text, out string problem)
    {
        problem = "";
        var start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        try
        {
            text = StrictUtf8.GetString(bytes, start, bytes.Length - start);
            return true;
        }
        catch (DecoderFallbackException e)
        {
            text = "";
            var at = start + Math.Max(0, e.Index);
            var line = 1;
            var lineStart = 0;
            for (var i = 0; i < at && i < bytes.Length; i++)
                if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
            problem = $"not valid UTF-8 (line {line}, byte {at - lineStart + 1} of the line)";
            return false;
        }
    }

    /// <summary>What the path names once links are followed ("a regular file", "a named pipe" …); null where the system cannot say.</summary>
    public static string? FileKind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        // statx's layout is the same on every Linux architecture, unlike stat's; mode is the 16 bits at offset 28.
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        return (BitConverter.ToUInt16(buffer, 28) & 0xF000) switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "something else",
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
