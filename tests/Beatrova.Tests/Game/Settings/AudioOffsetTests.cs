/*
 * Checks the arithmetic that turns the player's audio offset in milliseconds into the moment the
 * song's audio starts. The start is the notes' travel time less the offset in seconds, held at
 * zero or above, and the offset itself is limited to 300 ms either way.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Settings;
using Beatrova.Game.SongPlay;

namespace Beatrova.Tests.Game.Settings;

public sealed class AudioOffsetTests
{
    [Theory]
    [InlineData(SongMode.NORMAL)]
    [InlineData(SongMode.HARD)]
    [InlineData(SongMode.CRAZY)]
    public void Offset_zero_starts_the_audio_exactly_one_travel_time_after_the_count_in(SongMode mode)
    {
        var d = SongGenerate.GetDelayTime(mode);
        Assert.Equal(d, AudioOffset.AudioStart(d, AudioOffset.ToSeconds(0)));
        Assert.Equal(BitConverter.SingleToInt32Bits(d), BitConverter.SingleToInt32Bits(AudioOffset.AudioStart(d, 0f)));
    }

    [Theory]
    [InlineData(7f, 40, 6.96f)]
    [InlineData(7f, -300, 7.3f)]
    [InlineData(3f, 300, 2.7f)]
    [InlineData(0.1f, 300, 0f)]
    public void A_positive_offset_starts_the_audio_earlier_and_a_negative_one_later(float travel, int ms, float start)
    {
        // With 7 s of travel, 40 ms gives 7 - 0.04 = 6.96. With 0.1 s, 300 ms would give -0.2,
        // which is raised to 0.
        Assert.Equal(start, AudioOffset.AudioStart(travel, AudioOffset.ToSeconds(ms)), 5);
    }

    [Theory]
    [InlineData(301, 300)]
    [InlineData(-1000, -300)]
    [InlineData(int.MaxValue, 300)]
    [InlineData(12, 12)]
    public void The_offset_stays_within_300_ms_either_way(int ms, int kept)
    {
        Assert.Equal(kept, new GameSettings { AudioOffsetMs = ms }.AudioOffsetMs);
        // ToSeconds gets the raw value here, so it must apply the limit itself.
        Assert.Equal(kept / 1000f, AudioOffset.ToSeconds(ms));
    }
}
