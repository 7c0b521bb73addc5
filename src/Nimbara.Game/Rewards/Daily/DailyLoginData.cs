using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The daily calendar's cycle, kept enciphered in "Local2.txt" of the data folder and saved whole on every change.
/// Days are whole 24-hour steps of the server's clock from the cycle's start; the times are stored as en-US date
/// texts. A missing or unreadable file starts a new cycle now.
/// </summary>
public sealed class DailyLoginData
{
    public const string FileName = "Local2.txt";
    private static readonly CultureInfo TimeCulture = EncipheredRecordFile.TimeCulture;
    private static DailyLoginData? _instance;

    public static DailyLoginData Instance => _instance ??= LoadGameData();

#pragma warning disable IDE1006 // the game's documented member names
    [JsonIgnore] public DateTime startTime { get; set; }
    [JsonIgnore] public DateTime currentTime { get; set; }
    public string startTimeString { get; set; } = "";
    public string currentTimeString { get; set; } = "";
    public int continousDaysRewardsUnlocked { get; set; } = 1;
    public bool isFirstDayUnlocked { get; set; }
#pragma warning restore IDE1006

    /// <summary>Whole days since the cycle started.</summary>
    [JsonIgnore] public int Days => currentTime <= startTime ? 0 : (int)Math.Min((currentTime - startTime).Ticks / TimeSpan.TicksPerDay, int.MaxValue);

    public static DailyLoginData LoadGameData()
    {
        var now = SpinWheelData.ServerNow();
        _instance = Read() ?? new DailyLoginData { startTime = now, currentTime = now };
        UpdateDateTimeAndSave();
        return _instance;
    }

    private static DailyLoginData? Read() => EncipheredRecordFile.Read<DailyLoginData>(FileName, "daily calendar's record", data =>
    {
        data.startTime = EncipheredRecordFile.ParseTime(data.startTimeString);
        data.currentTime = EncipheredRecordFile.ParseTime(data.currentTimeString);
    });

    public static void SaveDataLocally()
    {
        var d = Instance;
        d.startTimeString = d.startTime.ToString(TimeCulture);
        d.currentTimeString = d.currentTime.ToString(TimeCulture);
        EncipheredRecordFile.Write(FileName, d, "daily calendar's record");
    }

    public static void UpdateDateTimeAndSave()
    {
        Instance.currentTime = SpinWheelData.ServerNow();
        SaveDataLocally();
    }

    public static void ResetDateTimeValueAndSave()
    {
        var d = Instance;
        d.startTime = d.currentTime = SpinWheelData.ServerNow();
        d.continousDaysRewardsUnlocked = 1;
        d.isFirstDayUnlocked = false;
        SaveDataLocally();
    }

    /// <summary>The day waiting to be collected (a missed day starts the cycle again first), or -1.</summary>
    public static int FindRewardDay()
    {
        if (Instance.continousDaysRewardsUnlocked < Instance.Days) ResetDateTimeValueAndSave();
        var next = Instance.Days + 1;
        return Instance.continousDaysRewardsUnlocked < next ? next : -1;
    }

    /// <summary>
    /// Marks <paramref name="day"/> collected. The collected day itself is stored, so a cycle whose first day was
    /// never collected cannot offer its second day again.
    /// </summary>
    public static void MarkCollected(int day)
    {
        Instance.isFirstDayUnlocked = true;
        Instance.continousDaysRewardsUnlocked = Math.Max(Instance.continousDaysRewardsUnlocked, day);
        SaveDataLocally();
    }

    /// <summary>Forgets the shared record (a new run, or a test), so the next use reads the file again.</summary>
    internal static void Forget() => _instance = null;
}
