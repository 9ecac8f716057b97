/*
 * Runs a match on MatchFixture and checks where its interface lies and how its lanes answer the
 * pointer. The tests add a song with a chart, start it and step the host before they look, because
 * the state they check appears as frames run. Positions are compared in canvas pixels with y
 * growing upwards, and lane positions go through MatchLayout.WorldToCanvas first.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Scenes;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Tests.Game.Scenes;

/// <summary>The banner's strip at the bottom centre stays free during a match: the lanes are pressed at their zones.</summary>
public sealed class MatchBannerStripTests : IDisposable
{
    // The 728×90 banner, centred at the bottom of the 1280-px canvas.
    private const float BannerLeft = 276f;
    /// <summary>
    /// (1280 − 728) / 2 = 276 gives the left edge, and 276 + 728 = 1004 the right one.
    /// </summary>
    private const float BannerRight = 1004f;

    private readonly MatchFixture _match = new();

    public void Dispose() => _match.Dispose();

    private EventSystem Events => (EventSystem)_match.Host.Engine.UiEvents!;

    /// <summary>
    /// True when the horizontal ranges cross and the lower edge is below the strip's top. The
    /// comparisons are strict, so a rectangle that starts exactly at x = 1004 or rests on the
    /// strip's top counts as clear.
    /// </summary>
    private static bool UnderBanner(float xMin, float xMax, float yMin) =>
        xMin < BannerRight && xMax > BannerLeft && yMin < MatchLayout.BannerStrip;

    [Fact]
    public void Nothing_of_the_heads_up_panel_nor_a_receptor_lies_in_the_banner_strip_while_a_song_plays()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.CRAZY);
        _match.Host.StepSeconds(3.1);

        var hud = PanelIngame.Instance!;
        var checkedPads = 0;
        foreach (var graphic in hud.GameObject.GetComponentsInChildren<Graphic>())
        {
            // A graphic that is not drawn may lie in the strip.
            if (!graphic.GameObject.ActiveInHierarchy || !graphic.Enabled)
            {
                continue;
            }

            var r = graphic.RectTransform.WorldRect;
            Assert.False(UnderBanner(r.XMin, r.XMax, r.YMin), $"{graphic.Name} reaches into the banner strip: {r}");
            // Counting the pads proves that the loop really met the four lanes; without it an
            // empty panel would pass.
            checkedPads += graphic.Name.StartsWith("Pad", StringComparison.Ordinal) ? 1 : 0;
        }

        Assert.Equal(4, checkedPads);
        for (var lane = 0; lane < 4; lane++)
        {
            var centre = MatchLayout.WorldToCanvas(MatchLayout.LanePosition(lane));
            // Half a note's width in canvas pixels: 360 pixels over CameraSize world units is the
            // scale, times the note's size, halved.
            var half = 360f / MatchLayout.CameraSize * MatchLayout.NoteSize / 2;
            Assert.False(UnderBanner(centre.X - half, centre.X + half, centre.Y - half), $"receptor {lane} reaches into the banner strip");
        }
    }

    [Fact]
    public void The_score_bar_frame_is_drawn_at_full_strength_behind_both_fills()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.CRAZY);
        _match.Host.StepSeconds(1);

        var slider = PanelIngame.Instance!.m_Slider!;
        var frame = slider.Transform.Find("Background")!.GetComponent<Image>()!;
        Assert.False(slider.Interactable);
        Assert.Equal(Beatrova.Platform.Graphics.Color.White, frame.Tint);

        // The fetched order stands for the drawing order here: what comes earlier is drawn behind
        // what comes later.
        var order = slider.GameObject.GetComponentsInChildren<Graphic>().Select(g => g.Name).ToList();
        Assert.True(order.IndexOf("Background") < order.IndexOf("PlayerFill"));
        Assert.True(order.IndexOf("PlayerFill") < order.IndexOf("Fill"));
    }

    [Fact]
    public void A_press_on_a_receptor_presses_its_lane_and_the_receptor_shows_the_lane_state()
    {
        _match.AddSong("Lampwick", SongMode.CRAZY, 30, (true, ChartText.Lane(0, 20000)));
        _match.Start("Lampwick", SongMode.CRAZY);
        _match.Host.Step();
        var receptor = _match.Goal(NotePos.DOWN).Transform.Find("Receptor")!.GameObject.GetComponent<Beatrova.Platform.Graphics.SpriteRenderer>()!;
        Assert.Equal(BeatButton.PressedColor, receptor.Color);

        _match.Host.StepSeconds(3.1);
        Assert.Equal(BeatButton.ReleasedColor, receptor.Color);

        // The receptor's centre and a point near its rim belong to its own lane, not the neighbour's.
        var centre = MatchLayout.WorldToCanvas(MatchLayout.LanePosition((int)NotePos.DOWN));
        Assert.Equal("PadDown", Events.Raycast(centre)?.Name);
        Assert.Equal("PadDown", Events.Raycast(centre + new Vector2(36, -36))?.Name);
        // The pads meet side by side: 36 px to the right still answers PadDown, while 44 px to the
        // right is already PadUp.
        Assert.Equal("PadUp", Events.Raycast(centre + new Vector2(44, 0))?.Name);

        // A note held at the lane's own height leaves no distance to judge, so the press must come
        // out as PERFECT.
        var note = _match.StillNote(NotePos.DOWN, MatchLayout.LaneY);
        _match.Host.Step();
        // The pointer call only feeds the input; the step after it lets the match act on it.
        _match.Host.Input.PointerDown(centre);
        _match.Host.Step();
        Assert.Equal(GoalBeat.PERFECT, note.m_GoalBeat);
        Assert.Equal(BeatButton.PressedColor, receptor.Color);

        _match.Host.Input.PointerUp(centre);
        _match.Host.Step();
        Assert.Equal(BeatButton.ReleasedColor, receptor.Color);
    }
}
