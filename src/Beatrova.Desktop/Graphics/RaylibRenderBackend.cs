using System.Diagnostics;
using System.Numerics;
using System.Text;
using Beatrova.Platform.Device;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Log;
using Raylib_cs;
using Color = Beatrova.Platform.Graphics.Color;

namespace Beatrova.Desktop.Graphics;

/// <summary>
/// Draws a frame's draw list into the raylib window: the 1280×720 design space letterboxed into
/// the window with black bars, triangles batched per texture through rlgl with premultiplied
/// alpha, clip rectangles as nested scissors, and texts laid out in their boxes. Needs the
/// window (and its GL context) to exist; everything it draws per frame allocates nothing once
/// its textures are uploaded.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, ITextMeasurer, ITextureUploader, IDisposable
{
    /// <summary>Size the TrueType font's distance field is made at.</summary>
    public const int FontBaseSize = 48;

    /// <summary>
    /// The edge of a glyph lies at a distance value of 0.5, where coverage is 0.5 too; px is how
    /// much the value changes over one screen pixel, so coverage runs from 0 to 1 within about one
    /// pixel. With px 0.1, a value of 0.53 gives 0.8. All four channels are multiplied by the
    /// coverage, which keeps the colour premultiplied.
    /// </summary>
    private const string DistanceFieldShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float px = max(length(vec2(dFdx(d), dFdy(d))), 0.0001);
            // Coverage over one screen pixel across the edge, at any scale.
            float a = clamp((d - 0.5) / px + 0.5, 0.0, 1.0);
            finalColor = fragColor * colDiffuse * a;
        }
        """;

    /// <summary>
    /// The eight directions in which DrawText repeats a text for its outline, in units of the
    /// outline width. The diagonal copies lie about 1.41 times as far out as the straight ones.
    /// </summary>
    private static readonly Vector2[] s_outlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly DebugLog _log;
    private readonly string? _fontCacheFolder;
    private readonly TextureCache _textures = new(new RlglTextures());
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measureLayout = new();
    private readonly CoverCulling _covers;
    private readonly List<string> _pendingScreenshots = new();
    private readonly FontAtlas _font;
    private readonly LayerPlanner _layers = new();
    private PixelRect[] _clipStack = new PixelRect[16];
    private RenderTexture2D _layerTarget;
    private bool _hasLayerTarget;
    private int _drawnLayer = -1;
    private Color _fillColor;
    private int _skippedInARow;
    private int _clipDepth;
    private Shader _sdfShader;
    private bool _hasSdfShader;
    private bool _inTextMode;
    private int _framebufferHeight;
    private bool _disposed;

    /// <param name="log">Where load failures and saved screenshots are reported.</param>
    /// <param name="fontPath">A TrueType font; null finds DejaVu Sans Bold through fontconfig.</param>
    /// <param name="fontCacheFolder">Where the font's distance field is kept between runs; null makes it at every start.</param>
    /// <param name="preparedFont">The font's distance field made ahead (<see cref="PrepareFont"/>), to be put on the GPU.</param>
    public RaylibRenderBackend(DebugLog log, string? fontPath = null, string? fontCacheFolder = null, Task<PreparedFont?>? preparedFont = null)
    {
        _log = log;
        _fontCacheFolder = fontCacheFolder;
        _covers = new CoverCulling(_textures.Contains);
        _font = LoadFont(preparedFont?.Result?.Path ?? fontPath ?? FindFontFile(), preparedFont?.Result);
    }

    /// <summary>
    /// Makes the font's distance field (or reads it from the cache) without the window, on a
    /// worker while the window opens; null when there is no font or it cannot be made.
    /// </summary>
    public static PreparedFont? PrepareFont(DebugLog log, string? fontPath = null, string? fontCacheFolder = null)
    {
        var path = fontPath ?? FindFontFile();
        if (path is null)
        {
            return null;
        }

        // Only a font made afresh talks to raylib's log (a warning for every tall glyph); one from the cache does not.
        return FontAtlas.Prepare(path, FontBaseSize, sdf: true, log, fontCacheFolder) is { } data ? new PreparedFont(path, data) : null;
    }

    /// <summary>Where the design space sat in the window in the last frame.</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.ForWindow(1280, 720);

    /// <summary>Frames handed to the window so far (drawn or blank).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>The font file texts are drawn with ("raylib default" when none was found).</summary>
    public string FontSource => _font.Source;

    public bool UsesDistanceFieldFont => _font.IsSdf;

    /// <summary>Draws the part of a frame that stayed the same from a picture of it kept on the GPU.</summary>
    public bool LayersEnabled { get; set; } = true;

    /// <summary>Leaves out the drawing of a frame that would draw exactly what the window shows.</summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>The last frame was not drawn: it was the same as the one before.</summary>
    public bool LastFrameSkipped { get; private set; }

    /// <summary>Frames left undrawn so far.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Times the cached layer was drawn.</summary>
    public int LayersDrawn { get; private set; }

    /// <summary>How the last drawn frame used the cached layer.</summary>
    internal LayerPlan LastPlan { get; private set; }

    /// <summary>Unchanged frames left undrawn one after another before one is drawn all the same (half a second at 60 fps).</summary>
    public const int MaxSkippedInARow = 30;

    /// <summary>Textures currently on the GPU.</summary>
    public int CachedTextureCount => _textures.Count;

    /// <summary>Frames a texture may go undrawn before its GPU copy is unloaded.</summary>
    public int TextureIdleFrames
    {
        get => _textures.IdleFramesBeforeUnload;
        set => _textures.IdleFramesBeforeUnload = Math.Max(1, value);
    }

    /// <summary>Bands of rows (256 KB each) one call puts on the GPU: a millisecond or two of a frame's time.</summary>
    public const int UploadBandsPerCall = 4;

    public bool Upload(Beatrova.Platform.Graphics.Texture2D texture)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        // Whether it covers the screen is worked out while its pixels are here: once all is up they go.
        if (texture.HasPixels)
        {
            _covers.IsOpaque(texture);
        }

        return _textures.UploadPart(texture, UploadBandsPerCall);
    }

    /// <summary>Saves the next drawn frame to a PNG at exactly <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshots.Add(path);

    /// <summary>Raised for each requested screenshot once it was written (true) or could not be (false).</summary>
    public event Action<string, bool>? ScreenshotWritten;

    public int PendingScreenshotCount => _pendingScreenshots.Count;

    /// <summary>DejaVu Sans Bold as fontconfig finds it, or null.</summary>
    public static string? FindFontFile()
    {
        // The usual place first: asking fontconfig starts a process, which the window's opening waits for.
        const string usual = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (File.Exists(usual))
        {
            return usual;
        }

        // By its absolute path on PATH: a bare name would also find one in the current folder.
        if (ProgramPath.Find("fc-match") is not { } fcMatch)
        {
            return null;
        }

        try
        {
            var psi = new ProcessStartInfo(fcMatch)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("DejaVu Sans:bold");
            using var p = Process.Start(psi);
            if (p is not null)
            {
                var path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(5000);
                if (path.Length > 0 && File.Exists(path) && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                {
                    return path;
                }
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: raylib's own font it is.
        }

        return null;
    }

    public Vector2 Measure(string text, float fontSize)
    {
        // An empty text still has the height of one line, so a field does not collapse when its
        // text is cleared; a negative size counts as 0.
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
        {
            return new Vector2(0f, Math.Max(fontSize, 0f));
        }

        // Measured without wrapping and at a line spacing of 1, so only line feeds add lines: two
        // lines at size 20 are 40 high.
        _measureLayout.Layout(text, fontSize, 1f, 0f, false, _font);
        return new Vector2(_measureLayout.Width, _measureLayout.LineCount * fontSize);
    }

    public void Render(DrawList list)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var frame = Prepare(list);

        // A frame that draws exactly what the window already shows is not drawn again; now and
        // then it is, so a window the desktop lost the picture of gets it back.
        if (frame.Plan.Unchanged && SkipUnchangedFrames && _pendingScreenshots.Count == 0 && _skippedInARow < MaxSkippedInARow)
        {
            _skippedInARow++;
            FramesSkipped++;
            LastFrameSkipped = true;
            EndFrame(present: false);
            return;
        }

        _skippedInARow = 0;
        LastFrameSkipped = false;
        Raylib.BeginDrawing();
        try
        {
            Draw(list, frame);
            SavePendingScreenshots();
        }
        finally
        {
            EndTextMode();
            EndFrame(present: true);
            FramesPresented++;
        }
    }

    /// <summary>
    /// Called once a frame's picture is handed to the window (or left out), before the window's
    /// events are taken: the host waits out the frame here, so the events read next are fresh.
    /// </summary>
    public Action? FrameEnding { get; set; }

    /// <summary>Hands the window a blank frame, so it keeps polling events when a frame failed before drawing.</summary>
    public void PresentBlank()
    {
        LastFrameSkipped = false;
        _skippedInARow = 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        EndFrame(present: true);
        FramesPresented++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        ReleaseLayerTarget();
        _textures.Dispose();
        _font.Dispose();
        if (_hasSdfShader)
        {
            Raylib.UnloadShader(_sdfShader);
            _hasSdfShader = false;
        }
    }

    private FontAtlas LoadFont(string? path, PreparedFont? prepared)
    {
        // raylib warns about every glyph taller than the base size (accents, descenders); they are packed whole anyway.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return LoadFontQuietly(path, prepared);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private FontAtlas LoadFontQuietly(string? path, PreparedFont? prepared)
    {
        if (path is not null)
        {
            if (TryLoadDistanceFieldShader())
            {
                if (prepared is not null && FontAtlas.Upload(prepared.Data, _log) is { } ready)
                {
                    return ready;
                }

                if (FontAtlas.TryLoadTrueType(path, FontBaseSize, sdf: true, _log, out var sdf, _fontCacheFolder))
                {
                    return sdf;
                }
            }

            if (FontAtlas.TryLoadTrueType(path, FontBaseSize, sdf: false, _log, out var plain))
            {
                return plain;
            }
        }
        else
        {
            _log.Line("No TrueType font found; drawing text with raylib's built-in font.");
        }

        return FontAtlas.LoadDefault();
    }

    private bool TryLoadDistanceFieldShader()
    {
        // The native call expects a C string, so the zero byte must be added by hand.
        var source = Encoding.UTF8.GetBytes(DistanceFieldShader + "\0");
        fixed (byte* fs = source)
        {
            _sdfShader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        }

        // raylib hands back its default shader when compiling fails.
        _hasSdfShader = _sdfShader.Id != 0 && _sdfShader.Id != Rlgl.GetShaderIdDefault();
        if (!_hasSdfShader)
        {
            _log.Error("The distance-field text shader did not compile; text is drawn from a plain atlas.");
        }

        return _hasSdfShader;
    }

    /// <summary>What raylib's EndDrawing does, with the host's wait between the picture and the events.</summary>
    private void EndFrame(bool present)
    {
        if (present)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        }

        FrameEnding?.Invoke();
        Raylib.PollInputEvents();
    }

    /// <summary>Where and what this frame draws, and which part of it comes from the cached layer.</summary>
    private PreparedFrame Prepare(DrawList list)
    {
        var lb = Letterbox.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();

        // When the design area fills the window, clearing to the scene's colour spares a
        // full-window blended fill, which a software renderer pays for in every pixel.
        var fillsWindow = lb.OffsetX <= 0f && lb.OffsetY <= 0f && lb.View.Width >= width && lb.View.Height >= height;
        var clear = fillsWindow && list.ClearColor.A >= 1f ? ToRaylib(list.ClearColor) : Raylib_cs.Color.Black;
        if (lb.IsEmpty)
        {
            _layers.Reset();
            return new PreparedFrame(lb, width, height, clear, 0, false, default);
        }

        // What an opaque full-screen picture hides is not drawn, the clear colour included.
        var first = _covers.FirstVisible(list.Commands, list.Vertices);
        // An opaque clear colour over a design area that fills the window was already the clear.
        var fill = first == 0 && !(fillsWindow && list.ClearColor.A >= 1f);
        var plan = _layers.Plan(list.Commands[first..], list.Vertices, list.ClearColor, WindowKey(width, height, lb, fill));
        if (!LayersEnabled)
        {
            plan = plan with { LayerCommands = 0, Rebuild = false };
        }

        return new PreparedFrame(lb, width, height, clear, first, fill, plan);
    }

    private void Draw(DrawList list, PreparedFrame frame)
    {
        _textures.BeginFrame();
        var lb = frame.Letterbox;
        Letterbox = lb;
        _framebufferHeight = frame.Height;
        _fillColor = list.ClearColor;
        LastPlan = frame.Plan;
        if (lb.IsEmpty)
        {
            Raylib.ClearBackground(frame.Clear);
            return;
        }

        var vertices = list.Vertices;
        var visible = list.Commands[frame.First..];
        var plan = frame.Plan;
        if (plan.LayerCommands > 0 && EnsureLayerTarget(frame.Width, frame.Height))
        {
            // A layer planned in a frame that was not drawn is drawn at the next one that is.
            if (_drawnLayer != _layers.LayersBuilt)
            {
                Raylib.BeginTextureMode(_layerTarget);
                Raylib.ClearBackground(frame.Clear);
                DrawCommands(visible[..plan.LayerCommands], vertices, lb, frame.Fill);
                Raylib.EndTextureMode();
                _drawnLayer = _layers.LayersBuilt;
                LayersDrawn++;
            }

            // The layer is opaque and covers the whole window, bars included: copied pixel for pixel.
            Raylib.DrawTextureRec(_layerTarget.Texture, new Rectangle(0, 0, _layerTarget.Texture.Width, -_layerTarget.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
            DrawCommands(visible[plan.LayerCommands..], vertices, lb, fill: false);
            return;
        }

        Raylib.ClearBackground(frame.Clear);
        DrawCommands(visible, vertices, lb, frame.Fill);
    }

    /// <summary>Draws commands in design space, letterboxed into the current target, every clip closed at the end.</summary>
    private void DrawCommands(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<DrawVertex> vertices, Letterbox lb, bool fill)
    {
        // Mirrored sprites wind the other way; nothing here may be culled.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _clipDepth = 0;
        _clipStack[0] = lb.View;
        ApplyScissor(_clipStack[0]);
        Rlgl.PushMatrix();
        Rlgl.Translatef(lb.OffsetX, lb.OffsetY, 0f);
        Rlgl.Scalef(lb.Scale, lb.Scale, 1f);
        try
        {
            if (fill)
            {
                FillRect(0f, 0f, Letterbox.DesignWidth, Letterbox.DesignHeight, _fillColor);
            }

            foreach (ref readonly var c in commands)
            {
                switch (c.Kind)
                {
                    case DrawKind.Triangles:
                        DrawTriangles(in c, vertices);
                        break;
                    case DrawKind.Text:
                        DrawText(in c);
                        break;
                    case DrawKind.PushClip:
                        PushClip(lb, c.Clip);
                        break;
                    case DrawKind.PopClip:
                        PopClip();
                        break;
                }
            }
        }
        finally
        {
            EndTextMode();
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Raylib.EndBlendMode();
        }
    }

    /// <summary>Everything besides the commands that decides a layer's pixels: the window's size, the letterbox, the clear fill.</summary>
    private static long WindowKey(int width, int height, Letterbox lb, bool fill) =>
        HashCode.Combine(width, height, lb.OffsetX, lb.OffsetY, lb.Scale, fill);

    /// <summary>A render target of the window's size for the layer; false when none could be made.</summary>
    private bool EnsureLayerTarget(int width, int height)
    {
        if (_hasLayerTarget && _layerTarget.Texture.Width == width && _layerTarget.Texture.Height == height)
        {
            return true;
        }

        UnloadLayerTarget();
        _layerTarget = Raylib.LoadRenderTexture(width, height);
        _hasLayerTarget = _layerTarget.Id != 0;
        _drawnLayer = -1;
        if (!_hasLayerTarget)
        {
            _log.Error("No render target for the cached layer; screens are drawn in full.");
            LayersEnabled = false;
            _layers.Reset();
            return false;
        }

        Raylib.SetTextureFilter(_layerTarget.Texture, TextureFilter.Point);
        return true;
    }

    private void ReleaseLayerTarget()
    {
        UnloadLayerTarget();
        _layers.Reset();
    }

    private void UnloadLayerTarget()
    {
        if (_hasLayerTarget)
        {
            Raylib.UnloadRenderTexture(_layerTarget);
            _hasLayerTarget = false;
        }

        _drawnLayer = -1;
    }

    private readonly record struct PreparedFrame(Letterbox Letterbox, int Width, int Height, Raylib_cs.Color Clear, int First, bool Fill, LayerPlan Plan);

    private static void SetColor(Color c)
    {
        // Premultiplies, as the blend mode expects: red 1 at alpha 0.5 becomes red 128 and alpha
        // 128. Colour channels above 1 are capped in ToByte.
        var a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
