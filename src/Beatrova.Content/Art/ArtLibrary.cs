using System.Numerics;
using System.Text;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Scene;

namespace Beatrova.Content.Art;

/// <summary>
/// Every picture of the game by name. Pictures are drawn by the game's own code on first use: a
/// whole atlas group at once (so a screen's small sprites share a few textures), or one picture
/// on its own texture (stages and full-screen art). With a cache folder the rendered pages are
/// kept as PNG files and read back on the next start. Safe to use from several threads: different
/// sheets are drawn (or read) at the same time, the same sheet once.
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>Raise when the cache's file format changes; drawings and sizes are fingerprinted on their own.</summary>
    public const string ArtVersion = "1";

    private readonly Dictionary<string, SpriteRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SpriteRecipe>> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<Texture2D>> _sheetTextures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _sheetGates = new(StringComparer.Ordinal);

    // Guards the tables above and the stats; never held while a sheet is drawn or read.
    private readonly Lock _gate = new();
    private readonly ArtLibraryOptions _options;
    private readonly ArtDiskCache? _cache;
    private readonly List<string> _names;

    public ArtLibrary(ArtLibraryOptions? options = null)
    {
        _options = options ?? new ArtLibraryOptions();
        Cast = CharacterCast.Build();
        foreach (var recipe in ArtCatalog.Recipes(Cast))
        {
            if (!_recipes.TryAdd(recipe.Name, recipe))
            {
                throw new InvalidOperationException($"Two recipes are named '{recipe.Name}'.");
            }

            if (recipe.Atlas is { } group)
            {
                if (!_groups.TryGetValue(group, out var list))
                {
                    _groups[group] = list = new List<SpriteRecipe>();
                }

                list.Add(recipe);
            }
        }

        _names = _recipes.Keys.OrderBy(n => n, StringComparer.Ordinal).ToList();
        if (_options.CacheDirectory is { } dir)
        {
            _cache = new ArtDiskCache(Path.Combine(dir, $"art-v{ArtVersion}-{Fingerprint()}"));
            ArtDiskCache.RemoveOthers(dir, _cache.Folder);
        }
    }

    /// <summary>Every sprite name, sorted.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The atlas groups (<see cref="ArtNames.Groups"/>).</summary>
    public IReadOnlyCollection<string> Groups => _groups.Keys;

    /// <summary>The characters: rigs, poses, clips and portrait animations.</summary>
    public CharacterCast Cast { get; }

    public ArtLoadStats Stats { get; } = new();

    /// <summary>The cache folder in use, or null.</summary>
    public string? CacheFolder => _cache?.Folder;

    public bool Contains(string name) => _recipes.ContainsKey(name);

    /// <summary>The recipe behind a name, or null.</summary>
    public SpriteRecipe? FindRecipe(string name) => _recipes.GetValueOrDefault(name);

    /// <summary>Names in one atlas group, or empty.</summary>
    public IReadOnlyList<string> NamesInGroup(string group) =>
        _groups.TryGetValue(group, out var list) ? list.Select(r => r.Name).ToList() : [];

    /// <summary>The sprite of that name; unknown names throw, listing close matches.</summary>
    public Sprite GetSprite(string name) =>
        FindSprite(name) ?? throw new KeyNotFoundException($"No art named '{name}'. Close names: {string.Join(", ", _names.Where(n => n.Contains(name, StringComparison.OrdinalIgnoreCase) || name.Contains(n, StringComparison.OrdinalIgnoreCase)).Take(8))}");

    /// <summary>The sprite of that name, rendering (or reading) its sheet on first use; null for an unknown name.</summary>
    public Sprite? FindSprite(string name)
    {
        lock (_gate)
        {
            if (_sprites.TryGetValue(name, out var sprite))
            {
                return sprite;
            }
        }

        if (!_recipes.TryGetValue(name, out var recipe))
        {
            return null;
        }

        LoadSheet(recipe.Atlas is { } group ? AtlasKey(group) : SingleKey(name), recipe.Atlas is { } g ? _groups[g] : [recipe]);
        lock (_gate)
        {
            return _sprites.GetValueOrDefault(name);
        }
    }

    public Texture2D GetTexture(string name) => GetSprite(name).Texture;

    /// <summary>Renders (or reads) whole atlas groups now, typically behind a loading screen.</summary>
    public void Preload(params string[] groups)
    {
        foreach (var group in groups)
        {
            if (_groups.TryGetValue(group, out var list))
            {
                LoadSheet(AtlasKey(group), list);
            }
        }
    }

    /// <summary>Renders every group and every picture.</summary>
    public void PreloadAll()
    {
        Preload([.. _groups.Keys]);
        foreach (var r in _recipes.Values.Where(r => r.Atlas is null))
        {
            FindSprite(r.Name);
        }
    }

    /// <summary>Textures created so far (atlas pages and pictures).</summary>
    public IReadOnlyList<Texture2D> LoadedTextures
    {
        get
        {
            lock (_gate)
            {
                return _sheetTextures.Values.SelectMany(t => t).Distinct().ToList();
            }
        }
    }

    /// <summary>The textures of an atlas group, loading it if needed.</summary>
    public IReadOnlyList<Texture2D> GroupTextures(string group)
    {
        Preload(group);
        lock (_gate)
        {
            return _sheetTextures.GetValueOrDefault(AtlasKey(group)) ?? [];
        }
    }

    /// <summary>The opponent record's art for one opponent key (tutorial coach or week opponent).</summary>
    public OpponentArt GetOpponentArt(string opponentKey)
    {
        var rig = Cast.Find(opponentKey) ?? throw new KeyNotFoundException($"No character '{opponentKey}'.");
        return new OpponentArt(
            rig.Key,
            ArtNames.Stage(rig.Key),
            ArtNames.Avatar(rig.Key),
            ArtNames.Icon(rig.Key),
            rig);
    }

    /// <summary>
    /// Writes every sprite as its own PNG (names with '/' become sub-folders) and every atlas
    /// page as atlas-&lt;group&gt;-&lt;n&gt;.png. Returns the number of files written.
    /// </summary>
    public int ExportPngs(string folder)
    {
        PreloadAll();
        Directory.CreateDirectory(folder);
        var count = 0;
        foreach (var name in _names)
        {
            var s = FindSprite(name)!;
            var path = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var (w, h, rgba) = CopyRegion(s);
            File.WriteAllBytes(path, PngCodec.Encode(w, h, rgba));
            count++;
        }

        foreach (var group in _groups.Keys)
        {
            var pages = GroupTextures(group);
            for (var i = 0; i < pages.Count; i++)
            {
                File.WriteAllBytes(Path.Combine(folder, $"atlas-{group}-{i}.png"), PngCodec.Encode(pages[i].Width, pages[i].Height, pages[i].Pixels));
                count++;
            }
        }

        return count;
    }

    /// <summary>The pixels of one sprite's region, straight alpha.</summary>
    public static (int Width, int Height, byte[] Rgba) CopyRegion(Sprite s)
    {
        var w = (int)s.Rect.Width;
        var h = (int)s.Rect.Height;
        var rgba = new byte[w * h * 4];
        var tex = s.Texture;
        for (var y = 0; y < h; y++)
        {
            Buffer.BlockCopy(tex.Pixels, ((((int)s.Rect.Y + y) * tex.Width) + (int)s.Rect.X) * 4, rgba, y * w * 4, w * 4);
        }

        return (w, h, rgba);
    }

    private static string AtlasKey(string group) => "atlas-" + group;

    private static string SingleKey(string name) => "pic-" + name;

    private void LoadSheet(string key, IReadOnlyList<SpriteRecipe> recipes)
    {
        object sheetGate;
        lock (_gate)
        {
            if (_sheetTextures.ContainsKey(key))
            {
                return;
            }

            if (!_sheetGates.TryGetValue(key, out sheetGate!))
            {
                _sheetGates[key] = sheetGate = new object();
            }
        }

        // One thread draws a sheet; another that asks for it meanwhile waits and finds it made.
        lock (sheetGate)
        {
            lock (_gate)
            {
                if (_sheetTextures.ContainsKey(key))
                {
                    return;
                }
            }

            MakeSheet(key, recipes);
        }
    }

    private void MakeSheet(string key, IReadOnlyList<SpriteRecipe> recipes)
    {
        var sheet = ReadCache(key, recipes) ?? RenderSheet(key, recipes);
        var textures = new List<Texture2D>(sheet.Pages.Count);
        for (var i = 0; i < sheet.Pages.Count; i++)
        {
            var p = sheet.Pages[i];
            // The way back names the page, never its pixels, or they could not be let go.
            var (page, width, height) = (i, p.Width, p.Height);
            var reload = _cache is null ? null : (Func<byte[]>)(() => ReadPageAgain(key, recipes, page, width, height));
            var texture = new Texture2D(sheet.Pages.Count == 1 ? key : $"{key}#{i}", p.Width, p.Height, p.Rgba, reload);

            // A picture of its own (a stage, an ad, a background) is one of many that are seldom on
            // screen together: its pixels wait in the cache until it is to be drawn (whoever draws
            // it prefetches them, or its first frame reads them). A sheet's pages stay until drawn.
            if (_options.ReleasePicturesUntilDrawn && recipes.Count == 1 && recipes[0].Atlas is null)
            {
                texture.ReleasePixels();
            }

            textures.Add(texture);
        }

        var sprites = new Sprite[sheet.Entries.Count];
        for (var i = 0; i < sprites.Length; i++)
        {
            var e = sheet.Entries[i];
            var pivot = new Vector2(e.PivotPixels.X / e.Width, 1f - (e.PivotPixels.Y / e.Height));
            sprites[i] = new Sprite(e.Name, textures[e.Page], new RectF(e.X, e.Y, e.Width, e.Height), pivot, _options.PixelsPerUnit, e.Border);
        }

        lock (_gate)
        {
            foreach (var sprite in sprites)
            {
                _sprites[sprite.Name] = sprite;
            }

            _sheetTextures[key] = textures;
        }
    }

    /// <summary>
    /// One page of a sheet whose pixels were let go after their upload: from the cache folder, or
    /// drawn again (the drawings are deterministic) when the file is gone or damaged.
    /// </summary>
    private byte[] ReadPageAgain(string key, IReadOnlyList<SpriteRecipe> recipes, int page, int width, int height)
    {
        if (_cache?.TryLoadPage(key, page, width, height) is { } rgba)
        {
            return rgba;
        }

        var sheet = RenderSheet(key, recipes);
        return sheet.Pages[page].Rgba;
    }

    private ArtSheet? ReadCache(string key, IReadOnlyList<SpriteRecipe> recipes)
    {
        if (_cache is null)
        {
            return null;
        }

        var t0 = Now();
        var sheet = _cache.TryLoad(key);
        lock (_gate)
        {
            Stats.CacheReadSeconds += Now() - t0;
        }

        // A sheet is only trusted when it holds exactly the names asked for.
        if (sheet is null || sheet.Entries.Count != recipes.Count || !recipes.All(r => sheet.Entries.Any(e => e.Name == r.Name)))
        {
            return null;
        }

        lock (_gate)
        {
            Stats.SheetsFromCache++;
        }

        return sheet;
    }

    private ArtSheet RenderSheet(string key, IReadOnlyList<SpriteRecipe> recipes)
    {
        var t0 = Now();
        var rendered = new RenderedSprite[recipes.Count];
        if (_options.Parallel && recipes.Count > 1)
        {
            System.Threading.Tasks.Parallel.For(0, recipes.Count, i => rendered[i] = ArtRenderer.Render(recipes[i]));
        }
        else
        {
            for (var i = 0; i < recipes.Count; i++)
            {
                rendered[i] = ArtRenderer.Render(recipes[i]);
            }
        }

        var sheet = recipes.Count == 1 && recipes[0].Atlas is null
            ? ArtSheet.Single(rendered[0])
            : ArtSheet.Pack(rendered, new AtlasPacker(_options.MaxPageSize));
        lock (_gate)
        {
            Stats.RenderSeconds += Now() - t0;
            Stats.SpritesRendered += recipes.Count;
            Stats.SheetsRendered++;
        }

        if (_cache is not null)
        {
            var t1 = Now();
            _cache.Save(key, sheet);
            lock (_gate)
            {
                Stats.CacheWriteSeconds += Now() - t1;
            }
        }

        return sheet;
    }

    private double Now() => _options.RealTime?.Invoke() ?? 0.0;

    private string Fingerprint()
    {
        // Names and drawing areas, and the build of this code: a new build of the drawings or any
        // added, removed or resized sprite moves the cache folder, so old pictures never come back.
        var sb = new StringBuilder(typeof(ArtLibrary).Assembly.ManifestModule.ModuleVersionId.ToString());
        foreach (var name in _names)
        {
            var r = _recipes[name];
            sb.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}:{r.Bounds.Left},{r.Bounds.Top},{r.Bounds.Right},{r.Bounds.Bottom},{r.Atlas},{r.Border};"));
        }

        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in sb.ToString())
            {
                h = (h ^ ch) * 16777619u;
            }

            return h.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
