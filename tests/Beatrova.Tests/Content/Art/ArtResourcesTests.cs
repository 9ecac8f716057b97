/*
 * Checks how ArtResources maps a path and a requested type to library art. The prefix Art/ leads
 * to sprites and textures and Rigs/ to character rigs; anything that does not fit both path and
 * type answers null instead of throwing.
 */
using Beatrova.Content.Art;
using Beatrova.Platform.Graphics;

namespace Beatrova.Tests.Content.Art;

[Collection(ArtCollection.Name)]
public sealed class ArtResourcesTests(ArtFixture fixture)
{
    private readonly ArtResources _store = new(fixture.Library);

    [Fact]
    public void Sprites_textures_and_rigs_load_by_path_ignoring_letter_case()
    {
        var sprite = _store.Load<Sprite>("Art/beatleft");
        Assert.Equal("BeatLeft", sprite?.Name);
        // One path serves two types: asked for a texture, it gives the very object the sprite
        // draws from, not a copy.
        Assert.Same(sprite!.Texture, _store.Load<Texture2D>("ART/BeatLeft"));
        Assert.Equal("Ohm", _store.Load<CharacterRig>("Rigs/ohm")?.Key);
    }

    [Theory]
    [InlineData("Art/NoSuchThing")]
    [InlineData("Sounds/Tutorial/Inst")]
    [InlineData("Rigs/Nobody")]
    [InlineData("BeatLeft")]
    public void Other_paths_and_types_answer_null(string path)
    {
        Assert.Null(_store.Load<Sprite>(path));
        Assert.Null(_store.Load<CharacterRig>(path));
    }

    [Fact]
    public void Asking_for_the_wrong_type_answers_null()
    {
        // These paths do exist, so the null comes from the type alone.
        Assert.Null(_store.Load<CharacterRig>("Art/BeatLeft"));
        Assert.Null(_store.Load<Sprite>("Rigs/Ohm"));
        Assert.Null(_store.Load<string>("Art/BeatLeft"));
    }
}
