/*
 * Turns a rectangle, an optional sprite and a colour into quads or triangles each time
 * PopulateDraw runs; nothing is cached, so property changes show at the next call. PopulateDraw
 * settles the colour, the rectangle and the texture coordinates first, then adds one plain quad
 * itself or passes them to DrawSliced or DrawFilled, and DrawFilled hands radial fills on to
 * DrawRadial. Local space has y pointing up while texture v points down, so each drawing path
 * pairs the rectangle's bottom with the larger v. The later steps divide by the rectangle's size
 * and rely on PopulateDraw having turned away empty ones.
 */
using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// A sprite (or, without one, a flat colour) in the element's rectangle: stretched, nine-sliced
/// by the sprite's border, or partly filled horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Share shown by a filled image, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // NaN and both infinities become 0, so a bad division in the caller hides the fill, and
        // even positive infinity does not show it in full. Finite values are clamped, so 1.3 is
        // stored as 1.
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sprite pixels per canvas unit for a sliced image's border.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        // Without a sprite or a rect transform the element keeps its present size.
        if (Sprite is not null && GameObject.RectTransform is { } rt)
        {
            rt.Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
        }
    }

    protected internal override void PopulateDraw(in UiDrawContext context)
    {
        var color = context.Finish(Color, Tint);
        // A fully transparent image adds no geometry.
        if (color.A <= 0f)
        {
            return;
        }

        var rect = context.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var sprite = Sprite;
        // Sliced images keep the whole rectangle because their middle is meant to stretch. For a
        // filled image the fit comes first, so the fill amount is a share of the fitted sprite and
        // not of the element.
        if (PreserveAspect && sprite is not null && Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite, GameObject.RectTransform?.Pivot ?? new Vector2(0.5f, 0.5f));
        }

        GetUv(sprite, out var uvTl, out var uvBr);
        var texture = sprite?.Texture;
        switch (Type)
        {
            // A sliced image without a sprite or with an all-zero border has nothing to slice and
            // falls through to the plain quad.
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                DrawSliced(context, rect, sprite, uvTl, uvBr, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, rect, texture, uvTl, uvBr, color);
                break;
            default:
                context.AddQuad(texture, rect.Min, rect.Max, uvTl, uvBr, color);
                break;
        }
    }

    /// <summary>Texture coordinates of a sprite's region: top-left and bottom-right, v pointing down.</summary>
    internal static void GetUv(Sprite? sprite, out Vector2 topLeft, out Vector2 bottomRight)
    {
        // Without a sprite the full 0 to 1 range is used, which keeps the fill arithmetic working
        // for a flat colour.
        if (sprite is null)
        {
            topLeft = Vector2.Zero;
            bottomRight = Vector2.One;
            return;
        }

        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        var r = sprite.Rect;
        // For example, a 32×32 region at (64, 32) in a 128×128 texture gives (0.5, 0.25) and
        // (0.75, 0.5).
        topLeft = new Vector2(r.X / w, r.Y / h);
        bottomRight = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
    }

    /// <summary>
    /// Shrinks the rectangle along one axis to the sprite's proportions, and the pivot decides how
    /// the spare space is split. A square sprite in a 200×100 rectangle becomes 100×100; pivot x 0
    /// leaves it at the left edge, 0.5 moves it 50 to the right and 1 moves it 100. A sprite region
    /// with no area has no proportions, so the rectangle comes back unchanged.
    /// </summary>
    private static RectF FitAspect(RectF rect, Sprite sprite, Vector2 pivot)
    {
        if (sprite.Rect.Width <= 0f || sprite.Rect.Height <= 0f)
        {
            return rect;
        }

        var spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        if (rectAspect > spriteAspect)
        {
            var w = rect.Height * spriteAspect;
            return new RectF(rect.X + ((rect.Width - w) * pivot.X), rect.Y, w, rect.Height);
        }

        var h = rect.Width / spriteAspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - h) * pivot.Y), rect.Width, h);
    }

    private void DrawSliced(in UiDrawContext context, RectF rect, Sprite sprite, Vector2 uvTl, Vector2 uvBr, Color color)
    {
        // A zero, negative or NaN multiplier counts as 1, so the division below cannot blow up.
        var ppu = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;
        // The border's components are read in the order left, bottom, right, top, in sprite
        // pixels.
        var b = sprite.Border;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        // When the two side borders do not fit, both shrink by the same factor so that they meet
        // without overlapping. Borders of 30 and 10 in a width of 20 get the factor 0.5 and become
        // 15 and 5.
        if (left + right > rect.Width && left + right > 0f)
        {
            var k = rect.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > rect.Height && bottom + top > 0f)
        {
            var k = rect.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        // The cuts in the texture use the unscaled border, so a shrunken border shows its whole
        // artwork smaller and is not cropped.
        Span<float> us = [uvTl.X, uvTl.X + (b.X / tw), uvBr.X - (b.Z / tw), uvBr.X];

        // Rows from the bottom up; v grows downwards.
        Span<float> ys = [rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax];
        Span<float> vs = [uvBr.Y, uvBr.Y - (b.Y / th), uvTl.Y + (b.W / th), uvTl.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                {
                    continue;
                }

                // Borders of zero, or borders that use up the whole rectangle, leave empty columns
                // or rows, which are skipped.
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }

                context.AddQuad(
                    sprite.Texture,
                    new Vector2(xs[col], ys[row]),
                    new Vector2(xs[col + 1], ys[row + 1]),
                    new Vector2(us[col], vs[row + 1]),
                    new Vector2(us[col + 1], vs[row]),
                    color);
            }
        }
    }

    /// <summary>
    /// Cuts the rectangle and the texture range by the same share, so the sprite is revealed and
    /// not squeezed. At 0.25 from the right, a 200 wide rectangle draws its last 50 units with the
    /// last quarter of the sprite.
    /// </summary>
    private void DrawFilled(in UiDrawContext context, RectF rect, Texture2D? texture, Vector2 uvTl, Vector2 uvBr, Color color)
    {
        var f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * f;
                    var du = (uvBr.X - uvTl.X) * f;
                    if (FillOrigin == FillOrigin.Right)
                    {
                        context.AddQuad(texture, new Vector2(rect.XMax - w, rect.YMin), rect.Max, new Vector2(uvBr.X - du, uvTl.Y), uvBr, color);
                    }
                    else
                    {
                        context.AddQuad(texture, rect.Min, new Vector2(rect.XMin + w, rect.YMax), uvTl, new Vector2(uvTl.X + du, uvBr.Y), color);
                    }

                    break;
                }

            case FillMethod.Vertical:
                {
                    var h = rect.Height * f;
                    var dv = (uvBr.Y - uvTl.Y) * f;
                    if (FillOrigin == FillOrigin.Top)
                    {
                        // The top edge has the smallest v, so a fill from the top keeps uvTl and
                        // moves the lower v, while a fill from the bottom keeps uvBr.
                        context.AddQuad(texture, new Vector2(rect.XMin, rect.YMax - h), rect.Max, uvTl, new Vector2(uvBr.X, uvTl.Y + dv), color);
                    }
                    else
                    {
                        context.AddQuad(texture, rect.Min, new Vector2(rect.XMax, rect.YMin + h), new Vector2(uvTl.X, uvBr.Y - dv), uvBr, color);
                    }

                    break;
                }

            default:
                DrawRadial(context, rect, texture, uvTl, uvBr, color, f);
                break;
        }
    }

    private void DrawRadial(in UiDrawContext context, RectF rect, Texture2D? texture, Vector2 uvTl, Vector2 uvBr, Color color, float f)
    {
        // Six points are the most RadialOutline can write: the start, four corners and the end.
        Span<Vector2> outline = stackalloc Vector2[6];
        var count = RadialOutline(rect, FillOrigin, FillClockwise, f, outline);
        // Each neighbouring pair of outline points makes one triangle with the centre. An empty
        // outline gives -1 here and draws nothing.
        var triangles = count - 1;
        if (triangles <= 0)
        {
            return;
        }

        var centre = rect.Center;
        var verts = context.AddTriangles(texture, color, triangles * 3);
        for (var i = 0; i < triangles; i++)
        {
            verts[i * 3] = Vertex(context, rect, uvTl, uvBr, centre);
            verts[(i * 3) + 1] = Vertex(context, rect, uvTl, uvBr, outline[i]);
            verts[(i * 3) + 2] = Vertex(context, rect, uvTl, uvBr, outline[i + 1]);
        }
    }

    /// <summary>
    /// Finds the texture coordinate from where the point lies in the rectangle, so a radial fill
    /// shows the same pixels there as the full image would. The bottom (ty 0) maps to uvBr.Y
    /// because v points down.
    /// </summary>
    private static DrawVertex Vertex(in UiDrawContext context, RectF rect, Vector2 uvTl, Vector2 uvBr, Vector2 local)
    {
        var tx = (local.X - rect.XMin) / rect.Width;
        var ty = (local.Y - rect.YMin) / rect.Height;
        var uv = new Vector2(uvTl.X + ((uvBr.X - uvTl.X) * tx), uvBr.Y + ((uvTl.Y - uvBr.Y) * ty));
        return new DrawVertex(context.ToScreen(local), uv);
    }

    /// <summary>
    /// The edge of a radial fill, in local space: the point where the sweep starts, the corners it
    /// passes and the point where it ends. A fan from the centre over these points is the fill.
    /// </summary>
    internal static int RadialOutline(RectF rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        const float tau = MathF.PI * 2f;
        var sweep = Math.Clamp(amount, 0f, 1f) * tau;
        if (sweep <= 0f)
        {
            return 0;
        }

        // Angles are in radians, anticlockwise from the right, with y up. The amount is a share of
        // the full turn, not of the area, so equal steps uncover unequal areas.
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sign = clockwise ? -1f : 1f;
        var centre = rect.Center;
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;

        var n = 0;
        points[n++] = EdgePoint(centre, hw, hh, start);

        Span<Vector2> corners = [new(hw, hh), new(-hw, hh), new(-hw, -hh), new(hw, -hh)];
        Span<float> rel = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Atan2(corners[i].Y, corners[i].X);
            // How far the sweep must turn from its start to reach this corner. The remainder keeps
            // the sign of its left operand, so negative results are lifted by a full turn to make
            // the four values comparable.
            var r = sign * (a - start);
            r %= tau;
            if (r < 0f)
            {
                r += tau;
            }

            rel[i] = r;
        }

        // The four corners in sweep order (a tiny insertion sort).
        Span<int> order = [0, 1, 2, 3];
        for (var i = 1; i < 4; i++)
        {
            for (var j = i; j > 0 && rel[order[j]] < rel[order[j - 1]]; j--)
            {
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
            }
        }

        for (var k = 0; k < 4; k++)
        {
            var i = order[k];
            // Takes the corners strictly inside the sweep; one that coincides with the start or
            // end would only add a triangle without area. In a square filled 0.5 clockwise from
            // the bottom, the corners lie at 45, 135, 225 and 315 degrees of a 180 degree sweep,
            // so bottom-left and top-left are added and the left half is drawn.
            if (rel[i] > 1e-5f && rel[i] < sweep - 1e-5f)
            {
                points[n++] = centre + corners[i];
            }
        }

        points[n++] = EdgePoint(centre, hw, hh, start + (sign * sweep));
        return n;
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the vertical and horizontal edges. With half
    /// sizes 100 and 50 at 45 degrees the distances are about 141 and 71, so it stops at the top
    /// edge, at (50, 50) from the centre.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 centre, float hw, float hh, float angle)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        // A ray almost parallel to an edge pair would divide by nearly zero, so that pair is put
        // out of reach and the other one decides.
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return centre + new Vector2(dx * t, dy * t);
    }
}
