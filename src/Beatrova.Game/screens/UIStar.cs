using Beatrova.Platform.Scene;

namespace Beatrova.Game.Screens;

/// <summary>A row of stars, one per difficulty won; shows a count from 0 to 3.</summary>
public sealed class UIStar : Behaviour
{
    /// <summary>The star objects, in order; filled in the layout.</summary>
    public List<GameObject?> m_Stars = new();

    /// <summary>The count shown.</summary>
    public int m_Star;

    public void SetStar(int star)
    {
        m_Star = star;
        for (var i = 0; i < m_Stars.Count; i++)
        {
            if (m_Stars[i] is { } s && s.IsAlive() && s.ActiveSelf != (i < star))
            {
                s.SetActive(i < star);
            }
        }
    }
}
