namespace Nimbara.Engine.Platform;

/// <summary>
/// Files under the game's persistent data folder. Paths are relative to that folder with '/' separators;
/// a path that would leave the folder is refused with <see cref="UnsafePathException"/>.
/// Writes are atomic: a temporary file is written and renamed into place.
/// </summary>
public interface IFileStore
{
    /// <summary>The absolute path of the persistent data folder.</summary>
    string RootPath { get; }
    bool Exists(string relativePath);
    byte[] ReadAllBytes(string relativePath);
    string ReadAllText(string relativePath);
    void WriteAllBytes(string relativePath, byte[] data);
    void WriteAllText(string relativePath, string text);
    void Delete(string relativePath);
    void CreateDirectory(string relativePath);
    /// <summary>Moves a file aside (for example a record that could not be read), keeping it for inspection.</summary>
    void Move(string fromRelativePath, string toRelativePath);
}

public sealed class UnsafePathException(string path) : Exception($"The path \"{path}\" leaves its folder and was refused.")
{
    public string Path { get; } = path;
}
