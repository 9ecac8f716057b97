/*
 * Starts the tutorial and then a song with an opponent in one match, and checks the companion's
 * place and size and the name and icon in the panel. Conductor and panel stay the same throughout,
 * so the second song has to undo what the tutorial changed.
 */
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;

namespace Beatrova.Tests.Game.Scenes;

/// <summary>The tutorial's singing side is the companion: she stands there and the panel names her; a later song brings its own opponent back.</summary>
public sealed class TutorialStagingTests : IDisposable
{
    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    [Fact]
    public void The_companion_takes_the_opponents_place_and_name_in_the_tutorial_and_returns_for_a_song_with_an_opponent()
    {
        _match.AddSong("Tutorial", SongMode.HARD, 30, (true, ChartText.Lane(0, 1000)));
        _match.AddSong("Rivets", SongMode.HARD, 30, (true, ChartText.Lane(0, 1000)));
        var companion = _match.Conductor.m_Honey!;
        var panel = PanelIngame.Instance!;

        // Twice: a retry writes the catalogue's opponent again.
        for (var run = 0; run < 2; run++)
        {
            _match.Start("Tutorial", SongMode.HARD);
            _match.Host.Step();
            Assert.Equal(MatchLayout.OpponentPosition, companion.Transform.LocalPosition);
            Assert.Equal(1f, companion.Transform.LocalScale.X);
            Assert.Equal(WeekTable.CompanionKey, panel.m_TextPlayer1!.Value);
            // The fixture keeps its pictures by name, so meeting the very same object proves which
            // key the panel looked up.
            Assert.Same(_match.Pictures["Icon_" + WeekTable.CompanionKey], panel.m_ImagePlayer1Icon!.Sprite);
        }

        // The companion still stands at the opponent's place at full scale here; this start must
        // put both back.
        _match.Start("Rivets", SongMode.HARD);
        _match.Host.Step();
        Assert.Equal(MatchLayout.CompanionPosition, companion.Transform.LocalPosition);
        Assert.Equal(MatchLayout.CompanionScale, companion.Transform.LocalScale.X);
        Assert.Equal("Brassjaw", panel.m_TextPlayer1!.Value);
        Assert.Same(_match.Pictures["Icon_Brassjaw"], panel.m_ImagePlayer1Icon!.Sprite);
    }
}
