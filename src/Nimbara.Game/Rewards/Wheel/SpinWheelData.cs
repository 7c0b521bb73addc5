using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The daily wheel's state of the current 24-hour period, kept enciphered in "Local4.txt" of the data folder and saved
/// whole on every change. The times count on the server's clock and are stored as en-US date texts. A missing or
/// unreadable file starts a new period with one free spin.
/// </summary>
public sealed class SpinWheelData
{
    public const string FileName = "Local4.txt";
    private static readonly CultureInfo TimeCulture = EncipheredRecordFile.TimeCulture;
    private static SpinWheelData? _instance;

    public static SpinWheelData Instance => _instance ??= LoadGameData();

    /// <summary>The server's time (the application's clock once set).</summary>
    public static DateTime ServerNow() => ChapterUnlockPopup.ServerNow();

#pragma warning disable IDE1006 // the game's documented member names
    [JsonIgnore] public DateTime startTime { get; set; }
    [JsonIgnore] public DateTime currentTime { get; set; }
    public string startTimeString { get; set; } = "";
    public string currentTimeString { get; set; } = "";
    public int lastPrize { get; set; } = -1;
    public bool isLastPrizeClaimed { get; set; }
    public bool isSpinClaimed { get; set; }
    public int noOfFreeSpinsLeft { get; set; } = 1;
#pragma warning restore IDE1006

    /// <summary>A spin's prize waits for its Claim (also after a restart).</summary>
    [JsonIgnore] public bool HasUnclaimedPrize => isSpinClaimed && !isLastPrizeClaimed && lastPrize is >= 1 and <= 8;

    public static SpinWheelData LoadGameData()
    {
        var now = ServerNow();
        _instance = Read() ?? new SpinWheelData { startTime = now, currentTime = now };
        UpdateDateTimeAndSave();
        return _instance;
    }

    private static SpinWheelData? Read() => EncipheredRecordFile.Read<SpinWheelData>(FileName, "wheel's record", data =>
    {
        data.startTime = EncipheredRecordFile.ParseTime(data.startTimeString);
        data.currentTime = EncipheredRecordFile.ParseTime(data.currentTimeString);
    });

    public static void SaveDataLocally()
    {
        var d = Instance;
        d.startTimeString = d.startTime.ToString(TimeCulture);
        d.currentTimeString = d.currentTime.ToString(TimeCulture);
        EncipheredRecordFile.Write(FileName, d, "wheel's record");
    }

    public static void UpdateDateTimeAndSave()
    {
        Instance.currentTime = ServerNow();
        SaveDataLocally();
    }

    public static void ResetTime() => Instance.startTime = Instance.currentTime = ServerNow();

    public static void UpdateLastPrize(int prize) => Instance.lastPrize = prize;
    public static void SetIsLastPrizeClaimed(bool claimed) => Instance.isLastPrizeClaimed = claimed;
    public static bool GetIsSpinClaimed() => Instance.isSpinClaimed;
    public static bool GetIsLastPrizeClaimed() => Instance.isLastPrizeClaimed;

    public static void SetSpinClaimed(bool claimed)
    {
        ResetTime();
        Instance.isSpinClaimed = claimed;
    }

    public static void IncreaseFreeSpinCountBy1()
    {
        Instance.noOfFreeSpinsLeft++;
        SaveDataLocally();
    }

    public static void DecreaseFreeSpinCountBy1()
    {
        Instance.noOfFreeSpinsLeft = Math.Max(0, Instance.noOfFreeSpinsLeft - 1);
        SaveDataLocally();
    }

    /// <summary>
    /// Spends a free spin and keeps its drawn prize as unclaimed in one write, so leaving while the wheel slows down
    /// cannot draw again: the next opening offers the same prize. The period starts with the spin.
    /// </summary>
    public static void RecordSpin(int prize)
    {
        var d = Instance;
        d.noOfFreeSpinsLeft = Math.Max(0, d.noOfFreeSpinsLeft - 1);
        UpdateLastPrize(prize);
        SetIsLastPrizeClaimed(false);
        SetSpinClaimed(true);
        SaveDataLocally();
    }

    public static void ResetDateTimeAndOtherValuesAndSave()
    {
        ResetTime();
        Instance.lastPrize = -1;
        Instance.isLastPrizeClaimed = false;
        Instance.isSpinClaimed = false;
        SaveDataLocally();
    }

    /// <summary>A whole day since the period started: a new period begins (true).</summary>
    public static bool CheckIfDayIsChanged()
    {
        if (Instance.currentTime - Instance.startTime < TimeSpan.FromDays(1)) return false;
        ResetDateTimeAndOtherValuesAndSave();
        return true;
    }

    /// <summary>Forgets the shared record (a new run, or a test), so the next use reads the file again.</summary>
    internal static void Forget() => _instance = null;
}
