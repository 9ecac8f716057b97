using System.Numerics;
using Beatrova.Game.Core;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Game.SongPlay;

/// <summary>
/// How a lane note is drawn, apart from where it is judged. The note itself (and its trigger area)
/// stays at its true height; its picture is drawn at the scroll speed's multiple of its distance
/// from the button, fades in under the lanes' top edge (never over the score bar) and out below
/// the zone, and, where it overlaps the next note of its lane, is drawn over that one with a ring
/// round it, so each of the two stays readable. Placed by its note whenever the note moves.
/// </summary>
public sealed class NoteView : Behaviour
{
    /// <summary>The picture (the note's "Body" child) and its renderer.</summary>
    public Transform? m_Body;

    public SpriteRenderer? m_Renderer;

    /// <summary>The ring drawn round the note while it overlaps the next one; hidden otherwise.</summary>
    public SpriteRenderer? m_Ring;

    /// <summary>The ring's opacity where the note is wholly seen.</summary>
    public float m_RingAlpha = 1f;

    /// <summary>World height above which no note is drawn (just under the score bar)...</summary>
    public float m_TopY = 8f;

    /// <summary>...and the height over which it fades in below that.</summary>
    public float m_TopFade = 1.2f;

    /// <summary>How far below its button a note starts to fade out, and over what height it goes.</summary>
    public float m_BelowStart = 0.9f;

    public float m_BelowFade = 1.4f;

    /// <summary>Song seconds over which a note that appears inside the lanes (at a slow scroll speed) fades in.</summary>
    public float m_AppearSeconds = 0.15f;

    /// <summary>The drawn size of a note, in world units: closer than this to the next one, the two overlap.</summary>
    public float m_NoteSize = 1.7f;

    /// <summary>The drawing order of the lowest rank's ring; its picture is one above, each earlier rank two above that.</summary>
    public int m_BaseOrder = 20;

    /// <summary>Notes of a lane ranked for drawing, the earliest on top: this many ranks, the later notes share the last.</summary>
    public int m_Ranks = 5;

    private BeatNote? m_Note;

    /// <summary>Whether the ring shows round the note now (it overlaps the next note of its lane).</summary>
    public bool IsRinged { get; private set; }

    private Color m_BaseColor = Color.White;

    private bool m_HasBaseColor;

    /// <summary>Where the picture is drawn (world height) for a note at <paramref name="noteY"/> whose button is at <paramref name="levelY"/>.</summary>
    public static float DrawnHeight(float noteY, float levelY, float scrollSpeed) => levelY + (scrollSpeed * (noteY - levelY));

    /// <summary>The drawing rank of the note <paramref name="index"/>-th earliest in its lane: 0 is drawn on top.</summary>
    public static int RankOrder(int baseOrder, int ranks, int index) => baseOrder + (2 * (ranks - 1 - Math.Min(index, ranks - 1)));

    protected override void Awake() => m_Note = GetComponent<BeatNote>();

    /// <summary>Places the picture for the note's height now.</summary>
    public void Follow()
    {
        if (m_Note is null || m_Body is null)
        {
            return;
        }

        if (!m_HasBaseColor && m_Renderer is not null)
        {
            m_BaseColor = m_Renderer.Color;
            m_HasBaseColor = true;
        }

        var conductor = SongGenerate.InstanceOrNull;
        var speed = conductor?.m_ScrollSpeed ?? 1f;
        var y = m_Note.m_Transform.Position.Y;
        var drawn = DrawnHeight(y, m_Note.m_LevelY, speed);
        var local = m_Body.LocalPosition;
        local.Y = drawn - y;
        m_Body.LocalPosition = local;

        var alpha = Math.Clamp((m_TopY - drawn) / m_TopFade, 0f, 1f);
        alpha *= Math.Clamp(1f - ((m_Note.m_LevelY - m_BelowStart - drawn) / m_BelowFade), 0f, 1f);
        if (m_AppearSeconds > 0)
        {
            alpha *= Math.Clamp(m_Note.m_FlyTime / m_AppearSeconds, 0f, 1f);
        }

        if (m_Renderer is not null)
        {
            m_Renderer.Color = m_BaseColor.WithAlpha(m_BaseColor.A * alpha);
        }

        Order(conductor, speed, alpha);
    }

    private void Order(SongGenerate? conductor, float speed, float alpha)
    {
        var lane = conductor?.GetLaneNotes(m_Note!.m_NotePos);
        var index = 0;
        BeatNote? next = null;
        if (lane is not null)
        {
            // The lane's notes are in the order they fell due; those of the other side do not count.
            var found = false;
            for (var i = 0; i < lane.Count; i++)
            {
                var other = lane[i];
                if (other.m_NoteType != m_Note!.m_NoteType || other.IsDone)
                {
                    continue;
                }

                if (ReferenceEquals(other, m_Note))
                {
                    found = true;
                }
                else if (!found)
                {
                    index++;
                }
                else
                {
                    next = other;
                    break;
                }
            }
        }

        var order = RankOrder(m_BaseOrder, m_Ranks, index);
        if (m_Renderer is not null)
        {
            m_Renderer.SortingOrder = order + 1;
        }

        if (m_Ring is null)
        {
            return;
        }

        var isOverlapping = next is not null && !m_Note!.IsDone
            && (next.m_HitTime - m_Note.m_HitTime) * m_Note.m_Speed * speed < m_NoteSize;

        // Shown and hidden by its alpha: switching a renderer on and off is work for the scene.
        IsRinged = isOverlapping && alpha > 0f;
        m_Ring.Color = m_Ring.Color.WithAlpha(IsRinged ? alpha * m_RingAlpha : 0f);
        if (IsRinged)
        {
            m_Ring.SortingOrder = order;
            var ringLocal = m_Ring.Transform.LocalPosition;
            m_Ring.Transform.LocalPosition = new Vector3(ringLocal.X, m_Body!.LocalPosition.Y, ringLocal.Z);
        }
    }
}
