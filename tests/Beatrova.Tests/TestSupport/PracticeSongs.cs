using Beatrova.Content;
using Beatrova.Content.Music;
using Beatrova.Game.Core;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;

namespace Beatrova.Tests.TestSupport;

/// <summary>Shipped songs for a headless match: the committed chart, the song's form from its description, and silent tracks as long as the song's at each tempo asked for.</summary>
public static class PracticeSongs
{
    private static readonly Lazy<SongLibrary> s_library = new(() => SongLibrary.Load(ContentPaths.SongsFolder(RepoContent.Folder)));

    public static SongLibrary Library => s_library.Value;

    /// <summary>Adds the song's chart at <paramref name="mode"/>, its form, and its tracks at its own tempo and at <paramref name="tempos"/> (percent).</summary>
    public static SongForm Add(MemoryResourceStore resources, string song, SongMode mode, params int[] tempos)
    {
        var path = ReadData.GetChartPath(song, mode);
        resources.AddText(path, File.ReadAllText(Path.Combine(RepoContent.Folder, path + ".json")));
        var score = Library.Score(song);
        var form = ContentStore.FormOf(score);
        resources.Add(SongForm.PathFor(song), form);
        foreach (var tempo in tempos.Append(TrackPath.SongTempo).Distinct())
        {
            var seconds = (float)score.AtTempo(tempo / 100.0).LengthSeconds;
            foreach (var track in new[] { TrackPath.Instrumental, TrackPath.Vocals })
            {
                var name = TrackPath.For(song, track, tempo);
                resources.Add(name, AudioClip.Silent(name, seconds, 1000));
            }
        }

        return form;
    }

    /// <summary>The index of the section <paramref name="label"/> ("Chorus 2") in the form.</summary>
    public static int Section(SongForm form, string label)
    {
        for (var i = 0; i < form.Sections.Count; i++)
        {
            if (form.Sections[i].Label == label)
            {
                return i;
            }
        }

        throw new ArgumentException("No section " + label, nameof(label));
    }
}
