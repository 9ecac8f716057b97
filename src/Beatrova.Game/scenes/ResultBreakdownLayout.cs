/*
 * Builds the breakdown column of a result card and returns its ResultBreakdown component, with
 * placeholder texts and flat histogram bars. Build works down the column, using WellRow for the
 * backed rows and BuildHistogram for the chart, and stores each changing control in the component
 * as it goes. The withCounts switch adds the row of counts and shortens the histogram to make
 * room. The column is switched on last, once the references are in place.
 */
using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Screens;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;
using static Beatrova.Game.Scenes.ResultPanelsLayout;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The breakdown column of a result card (canvas units from the card's middle): accuracy with
/// "New best!" under it, the max combo, the five counts on the lose panel (the win panel counts
/// them in its own rows), the histogram of the press offsets from early to late over the line of
/// their mean and spread, and in the footer row the offer to move the audio offset.
/// </summary>
public static class ResultBreakdownLayout
{
    /// <summary>
    /// Taken from the tally, so there is one bar per bin it counts, and the axis width follows if
    /// that number changes.
    /// </summary>
    public const int HistogramBins = HitTally.HistogramBins;

    public const float BarWidth = 15f;

    /// <summary>
    /// Distance from one bar's left edge to the next; with bars 15 wide this leaves a gap of 3.
    /// </summary>
    public const float BarPitch = 18f;

    /// <summary>Where the histogram's bars stand, and how tall the tallest is: taller where the column has no counts row.</summary>
    public const float HistogramBase = -124f;

    /// <summary>
    /// The bars reach up to -124 + 104 = -20 and the middle line to -14, just under the max combo
    /// row, whose bottom edge is at -4.
    /// </summary>
    public const float TallHistogram = 104f;

    /// <summary>
    /// The bars reach up to -68 and the middle line to -62, which clears the counts row's bottom
    /// edge at -55. Moving that row or the base means checking these sums again.
    /// </summary>
    public const float ShortHistogram = 56f;

    public static ResultBreakdown Build(RectTransform card, ResultPanelArt art, bool withCounts)
    {
        // The column is shifted sideways only, so a height inside it equals the same height on the
        // card.
        var column = UiBuilder.Element(card, "Breakdown").Centre(new Vector2(BreakdownWidth + 20f, 480f), new Vector2(BreakdownX, 0f));
        var breakdown = column.GameObject.AddComponent<ResultBreakdown>();
        for (var i = 0; i < Judgements.Length; i++)
        {
            // Colours are stored by GoalBeat value, while Judgements is a list running down from
            // PERFECT: entry 0 goes to PERFECT's index, entry 1 to the index one lower. The list
            // therefore has to keep the descending order of the enum.
            breakdown.m_JudgementColors[(int)GoalBeat.PERFECT - i] = Judgements[i].Color;
        }

        ResultPanels.Label(column, "AccuracyLabel", "ACCURACY", 20f, TextSoft, new Vector2(0f, 130f), new Vector2(BreakdownWidth, 28f));
        breakdown.m_TextAccuracy = ResultPanels.Label(column, "TextAccuracy", "100.00%", 46f, TextMain, new Vector2(0f, 94f), new Vector2(BreakdownWidth, 52f), outline: 3f);

        var best = UiBuilder.Image(column, "NewBest", WinTitle, new Vector2(150f, 30f), art.Rounded);
        best.Type = ImageType.Sliced;
        // Dividing the picture's corner radius by 14 gives corners of 14 units, close to half the
        // badge's height of 30, so its ends look round.
        best.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 14f;
        best.RaycastTarget = false;
        best.RectTransform.AnchoredPosition = new Vector2(0f, 56f);
        ResultPanels.Label(best.RectTransform, "TextNewBest", ResultBreakdown.NewBestText, 20f, Outline, Vector2.Zero, new Vector2(146f, 28f));
        best.GameObject.SetActive(false);
        breakdown.m_NewBest = best.GameObject;

        var combo = WellRow(column, art, "RowMaxCombo", new Vector2(BreakdownWidth, 40f), new Vector2(0f, 16f));
        ResultPanels.Label(combo, "Label", "MAX COMBO", 22f, TextSoft, new Vector2(-58f, 0f), new Vector2(170f, 34f), TextAlign.MiddleLeft, outline: 2f);
        breakdown.m_TextMaxCombo = ResultPanels.Label(combo, "TextMaxCombo", "0", 28f, TextMain, new Vector2(86f, 0f), new Vector2(110f, 36f), TextAlign.MiddleRight, outline: 2f);

        // Only this branch sets m_TextCounts; without counts the field keeps the value its
        // component gave it.
        if (withCounts)
        {
            // A cell per judgement: its name small over its count.
            var counts = WellRow(column, art, "RowCounts", new Vector2(BreakdownWidth, 50f), new Vector2(0f, -30f));
            breakdown.m_TextCounts = new Text?[Judgements.Length];
            for (var i = 0; i < Judgements.Length; i++)
            {
                var (name, colour) = Judgements[i];
                // Cells are 60 apart, so five of them run from -120 to 120 around the row's
                // middle. The count texts are stored by list position, unlike the colours above.
                var x = -120f + (i * 60f);
                ResultPanels.Label(counts, "Label" + name, name, 12f, colour, new Vector2(x, 13f), new Vector2(58f, 16f), outline: 1.5f).ShrinkToFit = true;
                breakdown.m_TextCounts[i] = ResultPanels.Label(counts, "TextCount" + name, "0", 22f, TextMain, new Vector2(x, -7f), new Vector2(58f, 26f), outline: 2f);
                breakdown.m_TextCounts[i]!.ShrinkToFit = true;
            }
        }

        BuildHistogram(column, breakdown, withCounts ? ShortHistogram : TallHistogram);
        breakdown.m_TextOffsets = ResultPanels.Label(column, "TextOffsets", "", 17f, TextSoft, new Vector2(0f, HistogramBase - 36f), new Vector2(BreakdownWidth + 20f, 24f));
        breakdown.m_TextOffsets.ShrinkToFit = true;

        // In the card's footer row, beside Home and Next or Retry.
        var offer = ResultPanels.WideButton(column, "ButtonApplyOffset", art, "", "Violet", Violet, new Vector2(BreakdownWidth, 56f), new Vector2(0f, -218f), 20f);
        // The offer and the text that follows it occupy the same place at y -218, and both start
        // hidden; only one should show at a time.
        offer.GameObject.SetActive(false);
        breakdown.m_ButtonOffset = offer;
        // Relies on WideButton naming its text child "Label". If none is found the field becomes
        // null without an error, and the caption, empty so far, cannot be set through it.
        breakdown.m_TextOffsetButton = offer.RectTransform.Find("Label")?.GetComponent<Text>();
        var done = ResultPanels.Label(column, "TextOffsetDone", "", 18f, TextSoft, new Vector2(0f, -218f), new Vector2(BreakdownWidth + 20f, 48f));
        done.Wrap = true;
        done.GameObject.SetActive(false);
        breakdown.m_TextOffsetDone = done;

        column.GameObject.SetActive(true);
        return breakdown;
    }

    /// <summary>
    /// Lays out axis, middle line and one bar per bin. Bars start with no height; the full height
    /// goes to the component in m_BarHeight, so it can size them when it has results.
    /// </summary>
    private static void BuildHistogram(RectTransform column, ResultBreakdown breakdown, float height)
    {
        var width = HistogramBins * BarPitch;
        var axis = UiBuilder.Image(column, "HistogramAxis", TextSoft.WithAlpha(0.6f), new Vector2(width, 2f));
        axis.RaycastTarget = false;
        // The axis is 2 thick and centred 1 below the base, so its top edge is exactly where the
        // bars stand.
        axis.RectTransform.AnchoredPosition = new Vector2(0f, HistogramBase - 1f);
        var middle = UiBuilder.Image(column, "HistogramMiddle", TextSoft.WithAlpha(0.35f), new Vector2(2f, height + 6f));
        middle.RaycastTarget = false;
        // Placed by its centre, so half its length is added to the base: with the short histogram
        // it is 62 long, centred at -93, and runs from -124 to -62.
        middle.RectTransform.PlaceAt(Anchors.Center, new Vector2(0f, HistogramBase + ((height + 6f) / 2f)), new Vector2(2f, height + 6f));
        breakdown.m_BarHeight = height;
        breakdown.m_Bars = new Image?[HistogramBins];
        for (var i = 0; i < HistogramBins; i++)
        {
            // This is the bar's left edge, since the bar is placed by its bottom left corner. The
            // bin at HistogramBins / 2, a whole-number division, gets -7.5 and so straddles the
            // middle line; the next one starts at 10.5.
            var x = ((i - (HistogramBins / 2)) * BarPitch) - (BarWidth / 2f);
            var bar = UiBuilder.Image(column, "Bar" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), TextMain, new Vector2(BarWidth, 0f));
            bar.RaycastTarget = false;

            // Standing on the axis: its bottom edge stays put as its height changes.
            bar.RectTransform.Place(Anchors.Center, Anchors.Center, new Vector2(0f, 0f), new Vector2(x, HistogramBase), new Vector2(BarWidth, 0f));
            breakdown.m_Bars[i] = bar;
        }

        ResultPanels.Label(column, "HistogramEarly", "EARLY", 13f, TextSoft, new Vector2((-width / 2f) + 24f, HistogramBase - 14f), new Vector2(60f, 18f), TextAlign.MiddleLeft);
        ResultPanels.Label(column, "HistogramLate", "LATE", 13f, TextSoft, new Vector2((width / 2f) - 24f, HistogramBase - 14f), new Vector2(60f, 18f), TextAlign.MiddleRight);
    }

    /// <summary>
    /// Returns the row's own transform, so what is put in it is placed from the row's middle and
    /// moves along with it.
    /// </summary>
    private static RectTransform WellRow(RectTransform parent, ResultPanelArt art, string name, Vector2 size, Vector2 at)
    {
        var well = UiBuilder.Image(parent, name, Well, size, art.Rounded);
        well.PixelsPerUnitMultiplier = ResultPanelArt.RoundedRadius / 12f;
        well.RaycastTarget = false;
        well.RectTransform.AnchoredPosition = at;
        return well.RectTransform;
    }
}
