using System.Text.Json;

namespace Beatrova.Tests.Playthrough;

/// <summary>One reading of the game's --state-dump file.</summary>
public sealed class GameState
{
    private readonly JsonElement _root;

    public GameState(string json)
    {
        Json = json;
        using var doc = JsonDocument.Parse(json);
        _root = doc.RootElement.Clone();
        Buttons = Controls("buttons");
        Texts = Controls("texts");
        Boxes = _root.TryGetProperty("boxes", out _) ? Controls("boxes") : [];
    }

    public string Json { get; }

    public long Frame => _root.GetProperty("frame").GetInt64();

    /// <summary>The game's unscaled seconds since start.</summary>
    public double Time => _root.GetProperty("time").GetDouble();

    public double TimeScale => _root.GetProperty("timeScale").GetDouble();

    /// <summary>The screen in front: "ad", a registered screen's name, or "none".</summary>
    public string Screen => _root.GetProperty("screen").GetString()!;

    public IReadOnlyList<Control> Buttons { get; }

    public IReadOnlyList<Control> Texts { get; }

    /// <summary>Named parts of the screens that are neither buttons nor texts (the hit-error bar, a result's histogram).</summary>
    public IReadOnlyList<Control> Boxes { get; }

    public Control? Box(string pathEnd) => Find(Boxes, pathEnd);

    /// <summary>The match's figures as the result panels show them (a week's songs together).</summary>
    public JsonElement Figures => Match.GetProperty("figures");

    public bool IsUp(string panel) => _root.GetProperty("panels").GetProperty(panel).GetBoolean();

    /// <summary>Every screen the game registered, back to front.</summary>
    public IReadOnlyList<string> Panels => [.. _root.GetProperty("panels").EnumerateObject().Select(p => p.Name)];

    public JsonElement? Ad => Object("ad");

    public string? AdKind => Ad?.GetProperty("kind").GetString();

    public JsonElement Match => Object("match") ?? throw new InvalidOperationException("the state has no match conductor");

    public string? Song => Match.GetProperty("song").GetString();

    public int MatchInt(string name) => Match.GetProperty(name).GetInt32();

    public bool MatchFlag(string name) => Match.GetProperty(name).GetBoolean();

    public string MatchText(string name) => Match.GetProperty(name).GetString() ?? "";

    /// <summary>The player's judged presses so far: PERFECT, GREAT, COOL and BAD.</summary>
    public int Hits => MatchInt("perfect") + MatchInt("great") + MatchInt("cool") + MatchInt("bad");

    public JsonElement Progress => Object("progress") ?? throw new InvalidOperationException("the state has no player data");

    public JsonElement? Story => Object("story");

    public JsonElement? FreePlay => Object("freePlay");

    /// <summary>The practice being played, or null.</summary>
    public JsonElement? Practice => Object("practice");

    /// <summary>The replay being played (or the last one), the last refused, and the replays kept.</summary>
    public JsonElement Replay => Object("replay") ?? throw new InvalidOperationException("the state has no replay part");

    /// <summary>The song card of <paramref name="song"/> in the free-play list.</summary>
    public JsonElement Card(string song)
    {
        foreach (var card in (FreePlay ?? throw new InvalidOperationException("free play is not up")).GetProperty("cards").EnumerateArray())
        {
            if (card.GetProperty("song").GetString() == song)
            {
                return card;
            }
        }

        throw new InvalidOperationException("no card for " + song);
    }

    /// <summary>The visible button whose path ends with <paramref name="pathEnd"/>, front-most first, or null.</summary>
    public Control? Button(string pathEnd) => Find(Buttons, pathEnd);

    public Control? Text(string pathEnd) => Find(Texts, pathEnd);

    /// <summary>The button the keyboard has chosen (what Enter presses), or null.</summary>
    public Control? Selected => Buttons.LastOrDefault(b => b.IsSelected);

    public bool ShowsText(string text) => Texts.Any(t => t.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>A short summary for failure messages.</summary>
    public string Summary()
    {
        var panels = string.Join(",", _root.GetProperty("panels").EnumerateObject().Where(p => p.Value.GetBoolean()).Select(p => p.Name));
        var match = Object("match") is { } m
            ? $" match={m.GetProperty("song").GetString()} {m.GetProperty("songMode").GetString()} start={m.GetProperty("isStartGame").GetBoolean()} audio={m.GetProperty("isStartCountTime").GetBoolean()} t={m.GetProperty("playTime").GetDouble():0.0}/{m.GetProperty("songTime").GetDouble():0.0} P{m.GetProperty("perfect").GetInt32()} G{m.GetProperty("great").GetInt32()} C{m.GetProperty("cool").GetInt32()} B{m.GetProperty("bad").GetInt32()} M{m.GetProperty("miss").GetInt32()}"
            : "";
        return $"frame {Frame} t={Time:0.00} screen={Screen} panels=[{panels}] ad={AdKind ?? "-"}{match} buttons=[{string.Join(", ", Buttons.Select(b => b.Name))}]";
    }

    private static Control? Find(IReadOnlyList<Control> controls, string pathEnd)
    {
        for (var i = controls.Count - 1; i >= 0; i--)
        {
            if (controls[i].Path.EndsWith(pathEnd, StringComparison.Ordinal))
            {
                return controls[i];
            }
        }

        return null;
    }

    private JsonElement? Object(string name) =>
        _root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Object ? e : null;

    private List<Control> Controls(string name) =>
        _root.GetProperty(name).EnumerateArray().Select(e => new Control(
            e.GetProperty("path").GetString()!,
            e.GetProperty("text").GetString() ?? "",
            new PixelBox(e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(), e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32()),
            e.TryGetProperty("interactable", out var i) && i.GetBoolean(),
            e.TryGetProperty("selected", out var selected) && selected.GetBoolean())).ToList();

    /// <summary>A button or text on screen; <see cref="Box"/> in window pixels.</summary>
    public sealed record Control(string Path, string Text, PixelBox Box, bool IsInteractable, bool IsSelected = false)
    {
        public string Name => Path[(Path.LastIndexOf('/') + 1)..];
    }
}

/// <summary>A rectangle of window pixels, x and y at its top-left.</summary>
public readonly record struct PixelBox(int X, int Y, int W, int H)
{
    public int CentreX => X + (W / 2);

    public int CentreY => Y + (H / 2);

    /// <summary>The box shrunk by <paramref name="margin"/> pixels on every side.</summary>
    public PixelBox Inset(int margin) => new(X + margin, Y + margin, Math.Max(W - (2 * margin), 1), Math.Max(H - (2 * margin), 1));

    public override string ToString() => $"{W}x{H} at {X},{Y}";
}
