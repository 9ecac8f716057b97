using Beatrova.Game.SongPlay;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Screens;

/// <summary>
/// Shows, in the toast, each new reason the conductor gives for a song that cannot start,
/// wherever the start came from (a menu, a retry, the next song of a week).
/// </summary>
public sealed class SetupMessageRelay : Behaviour
{
    private string? m_Shown;

    protected override void Awake() => m_Shown = SongGenerate.InstanceOrNull?.LastSetupError;

    protected override void LateUpdate()
    {
        var error = SongGenerate.InstanceOrNull?.LastSetupError;

        // A new failure is a new string, even when it reads the same as the last one.
        if (error is not null && !ReferenceEquals(error, m_Shown))
        {
            PopupToast.Show(error);
        }

        m_Shown = error;
    }
}
