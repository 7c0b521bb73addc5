/*
 * Checks how TimerClock turns seconds into text and how it counts, using a bare node with three
 * text fields. Host.Advance moves the game's time, so no test waits in real time.
 */
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.UI;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Playback.ChapterEnd;

[Collection(GameServicesCollection.Name)]
public sealed class TimerClockTests : HeadlessGameTest
{
    private readonly TimerClock _clock;

    public TimerClockTests()
    {
        var node = Host.Runtime.PersistentScene.CreateRoot("Clock");
        _clock = node.AddComponent<TimerClock>();
        _clock._hoursTxt = node.CreateChild("H").AddComponent<Text>();
        _clock._minutesTxt = node.CreateChild("M").AddComponent<Text>();
        _clock._secondsTxt = node.CreateChild("S").AddComponent<Text>();
    }

    private string Shown => $"{_clock._hoursTxt!.Content}:{_clock._minutesTxt!.Content}:{_clock._secondsTxt!.Content}";

    /// <summary>
    /// 3909 is 1 × 3600 + 5 × 60 + 9. Negative totals show as zero, and hours may grow past two
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(3909, "01:05:09")]
    [InlineData(-20, "00:00:00")]
    [InlineData(360000, "100:00:00")]
    public void A_total_is_shown_as_hours_minutes_and_seconds_of_two_digits_at_least(double total, string shown)
    {
        _clock.SetTime(total);
        Assert.Equal(shown, Shown);
    }

    [Fact]
    public void Counting_down_stops_at_zero_and_counting_up_goes_on()
    {
        _clock.SetTime(2);
        _clock.StartTimer(countDown: true);
        // Five seconds against a total of two: the count rests at zero.
        Host.Advance(5);
        Assert.Equal("00:00:00", Shown);
        _clock.StartTimer(countDown: false);
        // Counting up resumes from that zero, and the half second is dropped from the display.
        Host.Advance(3.5);
        Assert.Equal("00:00:03", Shown);
        _clock.StopTimer();
        Host.Advance(3);
        Assert.Equal("00:00:03", Shown);
    }
}
