using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// Fades and locks a whole branch of UI: its alpha multiplies into every graphic below it, and
/// with <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> off its controls stop taking
/// input. Groups nest: an inner group multiplies with the outer ones unless it ignores them.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the outer groups from affecting this branch.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Combined effect of the groups on <paramref name="start"/> and above it.</summary>
    internal static void Evaluate(Transform? start, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = start; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    alpha *= g._alpha;
                    interactable &= g.Interactable;
                    blocksRaycasts &= g.BlocksRaycasts;
                    stop |= g.IgnoreParentGroups;
                }
            }

            if (stop)
            {
                return;
            }
        }
    }
}
