namespace Nimbara.Engine;

/// <summary>
/// The engine's debug log. Hosts point <see cref="Sink"/> at a file or the console; tests may capture it.
/// Game code logs what the player need not see here instead of throwing.
/// </summary>
public static class EngineLog
{
    public enum Level { Debug, Info, Warning, Error }

    public static Action<Level, string>? Sink { get; set; } = (level, text) =>
    {
        if (level >= Level.Warning) Console.Error.WriteLine($"[{level}] {text}");
    };

    public static void Debug(string text) => Sink?.Invoke(Level.Debug, text);
    public static void Info(string text) => Sink?.Invoke(Level.Info, text);
    public static void Warning(string text) => Sink?.Invoke(Level.Warning, text);
    public static void Error(string text) => Sink?.Invoke(Level.Error, text);
}
