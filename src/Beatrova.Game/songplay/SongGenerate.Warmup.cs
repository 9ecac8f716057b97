using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

public sealed partial class SongGenerate
{
    // A note lives from its spawn, one travel time before its chart time, until it is hit or
    // falls past the miss line; half a travel time more is a safe bound for the second part.
    private const float NoteLifeInTravelTimes = 1.5f;

    private readonly List<double> m_WarmTimes = new(256);

    private readonly List<GameObject> m_WarmNotes = new(64);

    /// <summary>
    /// Fills each lane note pool with as many copies as this chart ever has alive at once, each
    /// with its destroy callbacks, and readies the count-in voices, so the match itself creates
    /// nothing. Runs at set-up, before the first note.
    /// </summary>
    private void WarmUp(Song song)
    {
        if (PrefabManager.HasInstance)
        {
            var window = GetDelayTime(m_SongMode) * NoteLifeInTravelTimes * 1000;
            for (var lane = 0; lane < 4; lane++)
            {
                WarmPool(song, s_playerNoteTemplates[lane], true, lane, window);
            }

            WarmPool(song, EnemyNoteTemplate, false, -1, window);
        }

        foreach (var clip in m_AudioClipStartVoice)
        {
            if (clip is not null)
            {
                Engine.Current.Audio.Preload(clip);
            }
        }
    }

    private void WarmPool(Song song, string template, bool player, int lane, float windowMs)
    {
        m_WarmTimes.Clear();
        foreach (var section in song.notes)
        {
            if (section.mustHitSection != player)
            {
                continue;
            }

            foreach (var ev in section.sectionNotes)
            {
                if (!player || (int)SectionNote.LaneOf(ev.noteID) == lane)
                {
                    m_WarmTimes.Add(ev.time);
                }
            }
        }

        m_WarmTimes.Sort();
        var need = 0;
        for (int first = 0, last = 0; last < m_WarmTimes.Count; last++)
        {
            while (m_WarmTimes[last] - m_WarmTimes[first] >= windowMs)
            {
                first++;
            }

            need = Math.Max(need, last - first + 1);
        }

        m_WarmNotes.Clear();
        for (var i = 0; i < need; i++)
        {
            if (PrefabManager.Instance.SpawnPool(template, new Vector3(0, -1000, 0)) is not { } go)
            {
                break;
            }

            m_WarmNotes.Add(go);
            if (go.GetComponent<BeatNote>() is { } note && !m_NoteCallbacks.ContainsKey(note))
            {
                m_NoteCallbacks.Add(note, new NoteCallbacks(this, note));
            }
        }

        foreach (var go in m_WarmNotes)
        {
            PrefabManager.Instance.DespawnPool(go);
        }

        m_WarmNotes.Clear();
    }

    /// <summary>
    /// A song that is over lets its tracks go before the next song's are loaded: two songs' tracks
    /// (tens of megabytes each) are never held at once. Setting up the same song again finds them
    /// again in the audio cache.
    /// </summary>
    private void LetEndedSongGo()
    {
        if (IsStartGame)
        {
            return;
        }

        if (m_AudioInst.IsAlive() && m_AudioInst.Clip is { } inst && inst.LengthAsDouble > VirtualAudioBackend.ReusedClipSeconds)
        {
            m_AudioInst.Clip = null;
        }

        if (m_AudioVoice.IsAlive() && m_AudioVoice.Clip is { } voice && voice.LengthAsDouble > VirtualAudioBackend.ReusedClipSeconds)
        {
            m_AudioVoice.Clip = null;
        }
    }
}
