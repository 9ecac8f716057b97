using Beatrova.Game.Core;
using Beatrova.Game.SongPlay;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.Scenes;

/// <summary>Shows a pooled note in its lane's shape: one template serves all four lanes of the opponent.</summary>
public sealed class NoteLaneLook : Behaviour
{
    public SpriteRenderer? m_Renderer;

    /// <summary>Pictures by lane, LEFT, DOWN, UP, RIGHT.</summary>
    public Sprite?[] m_LaneSprites = new Sprite?[4];

    private BeatNote? m_Note;

    protected override void Awake() => m_Note = GetComponent<BeatNote>();

    protected override void LateUpdate()
    {
        if (m_Note is null || m_Renderer is null)
        {
            return;
        }

        var lane = (int)m_Note.m_NotePos;
        var sprite = lane is >= (int)NotePos.LEFT and <= (int)NotePos.RIGHT ? m_LaneSprites[lane] : null;
        if (!ReferenceEquals(m_Renderer.Sprite, sprite))
        {
            m_Renderer.Sprite = sprite;
        }
    }
}
