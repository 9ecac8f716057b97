using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;
using Beatrova.Platform.Ui;

namespace Beatrova.Game.Screens;

/// <summary>
/// The conductor's music and click operations as the menus use them: the click sound (start
/// voice 4), menu music by index, and buttons wired with the click first. Without a conductor
/// (a menu shown on its own) the sounds are skipped and the actions still run.
/// </summary>
internal static class ConductorCalls
{
    public const int ClickVoice = 4;

    public const int MenuMusic = 0;

    public static void PlayClickButton()
    {
        var conductor = SongGenerate.InstanceOrNull;
        if (conductor is null || !conductor.m_AudioSoundFx.IsAlive() || conductor.m_AudioClipStartVoice.Count <= ClickVoice)
        {
            return;
        }

        conductor.m_AudioSoundFx.Clip = conductor.m_AudioClipStartVoice[ClickVoice];
        conductor.m_AudioSoundFx.Play();
    }

    public static void PlayBGM(int id)
    {
        var conductor = SongGenerate.InstanceOrNull;
        if (conductor is null || !conductor.m_AudioBGM.IsAlive() || id < 0 || id >= conductor.m_AudioClipBGM.Count)
        {
            return;
        }

        conductor.m_AudioBGM.Clip = conductor.m_AudioClipBGM[id];
        conductor.m_AudioBGM.Play();
    }

    /// <summary>Adds a listener that plays the click, then runs <paramref name="callback"/> when one is given.</summary>
    public static void AddClickEvent(Button? button, Callback? callback)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.AddListener(() =>
        {
            PlayClickButton();
            callback?.Invoke();
        });
    }
}
