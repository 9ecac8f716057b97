using System.Numerics;
using Beatrova.Game.Screens;
using Beatrova.Game.SongData;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>
/// In the tutorial the companion sings the other side. The catalogue still names the tutorial's
/// opponent, so the stage follows what is heard: while the companion is the conductor's singing
/// opponent she stands in the opponent's place at full size and the heads-up panel shows her name
/// and portrait; once a song with an opponent of its own begins she goes back behind the player.
/// </summary>
public sealed class TutorialStaging : Behaviour
{
    public SongGenerate? m_Conductor;

    public Sprite? m_CompanionIcon;

    public string m_CompanionName = WeekTable.CompanionKey;

    private bool IsStaged;

    protected override void LateUpdate()
    {
        if (!m_Conductor.IsAlive() || !m_Conductor.m_Honey.IsAlive())
        {
            return;
        }

        var companion = m_Conductor.m_Honey;
        var singing = ReferenceEquals(m_Conductor.m_Player2, companion);
        if (singing != IsStaged)
        {
            IsStaged = singing;
            var scale = singing ? 1f : MatchLayout.CompanionScale;
            companion.Transform.LocalPosition = singing ? MatchLayout.OpponentPosition : MatchLayout.CompanionPosition;
            companion.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        // Every set-up writes the catalogue's opponent again, a retry of the tutorial too.
        if (singing && PanelIngame.Instance is { } panel && panel.m_TextPlayer1.IsAlive()
            && !ReferenceEquals(panel.m_TextPlayer1.Value, m_CompanionName))
        {
            panel.SetPlayer1Name(m_CompanionName);
            panel.SetPlayer1Icon(m_CompanionIcon);
        }
    }
}
