using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// An animated skeleton drawn inside the element's rectangle: the setup pose's bounds are fitted
/// into the rectangle (keeping proportions) and the animations on its tracks pose it every frame.
/// Higher tracks are applied over lower ones. A view with data and a starting animation plays it
/// as soon as it wakes; <see cref="Clear"/> and <see cref="Initialize"/> restart it with new data.
/// </summary>
public sealed class SkeletonView : Graphic
{
    private readonly List<Track> _tracks = new(2);
    private RectF _bounds;

    public SkeletonView()
    {
        RaycastTarget = false;
    }

    public SkeletonData? SkeletonData { get; set; }

    /// <summary>Animation set on track 0 by <see cref="Initialize"/>; none when null or unknown.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>Multiplies the animation time of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Animate on real frame time (keeps moving while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Mirrors the skeleton left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Extra scale on top of fitting the setup bounds into the rectangle.</summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>The posed skeleton, or null before <see cref="Initialize"/> (or after <see cref="Clear"/>).</summary>
    public Skeleton? Skeleton { get; private set; }

    public IReadOnlyList<string> AnimationNames => SkeletonData?.AnimationNames ?? [];

    public bool IsValid => Skeleton is not null;

    /// <summary>Drops the posed skeleton and every track; nothing is drawn until initialised again.</summary>
    public void Clear()
    {
        Skeleton = null;
        _tracks.Clear();
    }

    /// <summary>Builds the skeleton from <see cref="SkeletonData"/> and starts the starting animation. Without <paramref name="overwrite"/> an existing skeleton of the same data is kept.</summary>
    public void Initialize(bool overwrite = false)
    {
        if (!overwrite && Skeleton is not null && Skeleton.Data == SkeletonData)
        {
            return;
        }

        _tracks.Clear();
        if (SkeletonData is null)
        {
            Skeleton = null;
            return;
        }

        Skeleton = new Skeleton(SkeletonData);
        _bounds = Skeleton.ComputeBounds();
        if (!string.IsNullOrEmpty(StartingAnimation))
        {
            SetAnimation(0, StartingAnimation, StartingLoop);
        }

        Pose();
    }

    /// <summary>Plays an animation on a track from its start; false (and nothing changes) when the data has no such animation.</summary>
    public bool SetAnimation(int track, string name, bool loop)
    {
        if (track < 0)
        {
            return false;
        }

        if (Skeleton is null)
        {
            Initialize();
        }

        var animation = SkeletonData?.FindAnimation(name);
        if (animation is null || Skeleton is null)
        {
            Engine.Log.Line($"Skeleton view '{Name}': no animation '{name}' in '{SkeletonData?.Name ?? "(no data)"}'.");
            return false;
        }

        while (_tracks.Count <= track)
        {
            _tracks.Add(default);
        }

        _tracks[track] = new Track(animation, 0f, loop);
        Pose();
        return true;
    }

    public void ClearTrack(int track)
    {
        if (track >= 0 && track < _tracks.Count)
        {
            _tracks[track] = default;
        }
    }

    public string? GetCurrentAnimation(int track = 0) => track >= 0 && track < _tracks.Count ? _tracks[track].Animation?.Name : null;

    /// <summary>Seconds the track's animation has played.</summary>
    public float GetTrackTime(int track = 0) => track >= 0 && track < _tracks.Count ? _tracks[track].Time : 0f;

    /// <summary>Advances every track by <paramref name="seconds"/> (before <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Advance(float seconds)
    {
        var dt = seconds * TimeScale;
        if (dt > 0f)
        {
            for (var i = 0; i < _tracks.Count; i++)
            {
                var t = _tracks[i];
                if (t.Animation is not null)
                {
                    _tracks[i] = t with { Time = t.Time + dt };
                }
            }
        }

        Pose();
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (SkeletonData is not null && Skeleton is null)
        {
            Initialize();
        }
    }

    protected internal override void Update()
    {
        var clock = Engine.Clock;
        Advance(UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    protected internal override void PopulateDraw(in UiDrawContext context)
    {
        var skeleton = Skeleton;
        var rect = context.Rect;
        if (skeleton is null || _bounds.Width <= 0f || _bounds.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var k = MathF.Min(rect.Width / _bounds.Width, rect.Height / _bounds.Height) * Zoom;
        var from = _bounds.Center;
        var to = rect.Center;
        var flip = FlipX ? -1f : 1f;
        var slots = skeleton.Data.Slots;
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < slots.Count; i++)
        {
            var sprite = skeleton.GetSlotSprite(i);
            if (sprite is null)
            {
                continue;
            }

            var color = context.Finish(Color * skeleton.GetSlotColor(i), Tint);
            if (color.A <= 0f)
            {
                continue;
            }

            skeleton.GetSlotCorners(i, corners);
            for (var c = 0; c < 4; c++)
            {
                var p = corners[c] - from;
                corners[c] = to + new Vector2(p.X * k * flip, p.Y * k);
            }

            Image.GetUv(sprite, out var uvTl, out var uvBr);
            if (FlipX)
            {
                (uvTl.X, uvBr.X) = (uvBr.X, uvTl.X);
                (corners[0], corners[1]) = (corners[1], corners[0]);
                (corners[2], corners[3]) = (corners[3], corners[2]);
            }

            context.List.AddQuad(
                sprite.Texture,
                context.ToScreen(corners[3]),
                context.ToScreen(corners[2]),
                context.ToScreen(corners[1]),
                context.ToScreen(corners[0]),
                uvTl,
                uvBr,
                color);
        }
    }

    private void Pose()
    {
        var skeleton = Skeleton;
        if (skeleton is null)
        {
            return;
        }

        skeleton.SetToSetupPose();
        for (var i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t.Animation is not null)
            {
                skeleton.Apply(t.Animation, t.Time, t.Loop);
            }
        }

        skeleton.UpdateWorld();
    }

    private readonly record struct Track(SkeletonAnimation? Animation, float Time, bool Loop);
}
