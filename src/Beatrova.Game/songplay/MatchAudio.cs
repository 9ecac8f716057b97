using Beatrova.Platform.Audio;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// The conductor's sound: the song's instrumental and vocals, the count-in voices, the menu and
/// result music and the button click, each on the conductor's audio sources. Missing sources or
/// clips leave silence.
/// </summary>
internal sealed class MatchAudio(SongGenerate owner)
{
    public void SetSongClips(AudioClip inst, AudioClip? voice)
    {
        if (owner.m_AudioInst.IsAlive())
        {
            owner.m_AudioInst.Clip = inst;
        }

        // A song without vocals plays on with a silent vocal source.
        if (owner.m_AudioVoice.IsAlive())
        {
            owner.m_AudioVoice.Clip = voice;
        }
    }

    /// <summary>Plays both tracks from the start, or from <paramref name="position"/> seconds into them (a practice's lead-in).</summary>
    public void PlaySong(double position = 0)
    {
        owner.m_AudioInst?.Play();
        owner.m_AudioVoice?.Play();
        if (position > 0)
        {
            if (owner.m_AudioInst.IsAlive())
            {
                owner.m_AudioInst.TimeAsDouble = position;
            }

            if (owner.m_AudioVoice.IsAlive())
            {
                owner.m_AudioVoice.TimeAsDouble = position;
            }
        }
    }

    public void StopSong()
    {
        owner.m_AudioInst?.Stop();
        owner.m_AudioVoice?.Stop();
    }

    /// <summary>Pauses the instrumental and the vocals.</summary>
    public void PauseSong()
    {
        owner.m_AudioInst?.Pause();
        owner.m_AudioVoice?.Pause();
    }

    /// <summary>Plays the instrumental and the vocals on from where they were paused.</summary>
    public void ResumeSong()
    {
        // A track that is not paused (the song is over, or it never started) must not start over.
        if (owner.m_AudioInst.IsAlive() && owner.m_AudioInst.IsPaused)
        {
            owner.m_AudioInst.Resume();
        }

        if (owner.m_AudioVoice.IsAlive() && owner.m_AudioVoice.IsPaused)
        {
            owner.m_AudioVoice.Resume();
        }
    }

    /// <summary>Readies the count-in voices, so the count-in itself creates nothing.</summary>
    public void PreloadCountIn()
    {
        foreach (var clip in owner.m_AudioClipStartVoice)
        {
            if (clip is not null)
            {
                Engine.Current.Audio.Preload(clip);
            }
        }
    }

    /// <summary>Count-in voice <paramref name="index"/>, if there is one.</summary>
    public void PlayCountInVoice(int index) =>
        PlayEffect(index < owner.m_AudioClipStartVoice.Count ? owner.m_AudioClipStartVoice[index] : null);

    /// <summary>Plays music <paramref name="id"/> in place of whatever music played; a missing clip leaves silence.</summary>
    public void PlayBgm(int id)
    {
        var bgm = owner.m_AudioBGM;
        if (!bgm.IsAlive())
        {
            return;
        }

        var clips = owner.m_AudioClipBGM;
        var clip = id >= 0 && id < clips.Count ? clips[id] : null;
        if (clip is null)
        {
            bgm.Stop();
            return;
        }

        bgm.Clip = clip;
        bgm.Play();
    }

    public void StopBgm() => owner.m_AudioBGM?.Stop();

    public void PlayClick()
    {
        if (owner.m_AudioClipStartVoice.Count > SongGenerate.ClickSoundIndex)
        {
            PlayEffect(owner.m_AudioClipStartVoice[SongGenerate.ClickSoundIndex]);
        }
    }

    /// <summary>
    /// A song that is over lets its tracks go before the next song's are loaded: two songs' tracks
    /// (tens of megabytes each) are never held at once. Setting up the same song again finds them
    /// again in the audio cache.
    /// </summary>
    public void LetEndedSongGo()
    {
        if (owner.IsStartGame)
        {
            return;
        }

        if (owner.m_AudioInst.IsAlive() && owner.m_AudioInst.Clip is { } inst && inst.LengthAsDouble > VirtualAudioBackend.ReusedClipSeconds)
        {
            owner.m_AudioInst.Clip = null;
        }

        if (owner.m_AudioVoice.IsAlive() && owner.m_AudioVoice.Clip is { } voice && voice.LengthAsDouble > VirtualAudioBackend.ReusedClipSeconds)
        {
            owner.m_AudioVoice.Clip = null;
        }
    }

    private void PlayEffect(AudioClip? clip)
    {
        if (owner.m_AudioSoundFx.IsAlive())
        {
            owner.m_AudioSoundFx.Clip = clip;
            owner.m_AudioSoundFx.Play();
        }
    }
}
