namespace Beatrova.ContentTool.Measure;

/// <summary>
/// A group of figures. <see cref="Song"/> runs once per song, in catalogue order, while that
/// song's audio is in memory; a set keeps whatever small summary it needs and gives its figures
/// across songs (weeks, the catalogue) from <see cref="Catalogue"/> after the last song.
/// </summary>
internal interface IFigureSet
{
    IEnumerable<MeasuredFigure> Song(SongTake take);

    IEnumerable<MeasuredFigure> Catalogue();
}
