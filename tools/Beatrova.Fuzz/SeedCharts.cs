using Beatrova.Platform.Resources;

namespace Beatrova.Fuzz;

/// <summary>
/// The valid charts the mutations start from: the shipped charts under content/Data when there
/// are any, and always a few hand-made ones that use the format's corners (numbers written as
/// strings, booleans in odd letter case, extra keys, long events, an empty section).
/// </summary>
public static class SeedCharts
{
    public static IReadOnlyList<string> HandMade { get; } =
    [
        """
        {"song":{"song":"Seedling","bpm":120,"sections":2,"needsVoices":true,"player1":"Rio","player2":"Vela","speed":2.5,"validScore":true,"notes":[
          {"lengthInSteps":16,"bpm":120,"changeBPM":false,"mustHitSection":true,"typeOfSection":0,"sectionNotes":[[0,0,0],[500,1,0],[1000,2,250.5],[1500,3,0],[1650,3,0]]},
          {"lengthInSteps":16,"bpm":120,"changeBPM":false,"mustHitSection":false,"typeOfSection":0,"sectionNotes":[[2000,0,0],[2000,0,0],[2250,5,120],[2500,7,0]]}]}}
        """,
        """
        {"song":{"song":"Stringy","bpm":"98.5","sections":"1","needsVoices":"TRUE","player1":"Rio","player2":"Moss","speed":"3","validScore":"False","notes":[
          {"lengthInSteps":"8","bpm":"98","changeBPM":"true","mustHitSection":"true","typeOfSection":"1","sectionNotes":[["62.5","1","0"],[800.25,"2",0,"extra",[1]],[1600,3,0.5]],"unknown":{"a":[1,2]}},
          {"lengthInSteps":8,"sectionNotes":[]},
          {"lengthInSteps":8,"mustHitSection":null}],"comment":"extra keys are ignored"}}
        """,
        "\uFEFF" + """
        {"song":{"song":"Bom","needsVoices":false,"player1":"Rio","player2":"Vela","speed":1,"notes":[]}}
        """,
        """
        {"song":{"song":"Denser","bpm":180.0,"needsVoices":true,"player1":"Rio","player2":"Ash","speed":2.2,"validScore":true,"notes":[
          {"lengthInSteps":16,"mustHitSection":true,"sectionNotes":[[3000,0,0],[2900,0,0],[2700,1,0],[2400,2,0],[2000,3,400],[1999.75,3,0],[100,4,0],[150,6,0]]},
          {"lengthInSteps":16,"mustHitSection":false,"sectionNotes":[[4000,0,0],[4000,1,0],[4000,2,0],[4000,3,0]]},
          {"lengthInSteps":16,"mustHitSection":true,"sectionNotes":[[5000,-1,0],[5300,2147483647,0],[5600,1,1e3]]}]}}
        """,
    ];

    /// <summary>Every chart text under the content folder's Data/ (none when there is no such folder).</summary>
    public static IReadOnlyList<(string Name, string Text)> FromContent(string? contentFolder = null)
    {
        contentFolder ??= ResourceStore.FindContentFolder(AppContext.BaseDirectory);
        var data = contentFolder is null ? null : Path.Combine(contentFolder, "Data");
        if (data is null || !Directory.Exists(data))
        {
            return [];
        }

        return
        [
            .. Directory.EnumerateFiles(data, "*.json", SearchOption.AllDirectories)
                .Order(StringComparer.Ordinal)
                .Select(f => (Path.GetFileNameWithoutExtension(f), File.ReadAllText(f))),
        ];
    }

    /// <summary>The shipped charts followed by the hand-made ones.</summary>
    public static IReadOnlyList<string> All(string? contentFolder = null) =>
        [.. FromContent(contentFolder).Select(c => c.Text), .. HandMade];
}
