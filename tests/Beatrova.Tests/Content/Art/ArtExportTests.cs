using Beatrova.Content.Art;

namespace Beatrova.Tests.Content.Art;

/// <summary>
/// Writes every sprite, every atlas page and two contact sheets as PNGs. Set BEATROVA_ART_EXPORT to a
/// folder to keep them for looking at; otherwise they go to a temporary folder that is removed.
/// </summary>
[Collection(ArtCollection.Name)]
public sealed class ArtExportTests(ArtFixture fixture)
{
    [Fact]
    public void Everything_exports_to_readable_pngs()
    {
        var keep = Environment.GetEnvironmentVariable("BEATROVA_ART_EXPORT");
        var folder = keep ?? Path.Combine(Path.GetTempPath(), "beatrova-art-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            var art = fixture.Library;
            var written = art.ExportPngs(folder);
            Assert.Equal(art.Names.Count + art.Groups.Sum(g => art.GroupTextures(g).Count), written);
            var sample = Path.Combine(folder, "Rio", "mouth_Open.png");
            var rgba = PngCodec.Decode(File.ReadAllBytes(sample), out var w, out var h);
            Assert.NotNull(rgba);
            Assert.Equal((w, h), ((int)art.GetSprite("Rio/mouth_Open").Rect.Width, (int)art.GetSprite("Rio/mouth_Open").Rect.Height));

            File.WriteAllBytes(Path.Combine(folder, "contact-cast.png"), ArtPreview.CastSheet(art.Cast, scale: 0.45f));
            File.WriteAllBytes(Path.Combine(folder, "contact-play.png"), ArtPreview.ContactSheet(art, art.NamesInGroup(ArtNames.PlayGroup)));
            Assert.NotNull(PngCodec.Decode(File.ReadAllBytes(Path.Combine(folder, "contact-cast.png")), out _, out _));
        }
        finally
        {
            if (keep is null && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
