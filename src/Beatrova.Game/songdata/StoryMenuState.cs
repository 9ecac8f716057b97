namespace Beatrova.Game.SongData;

/// <summary>Holds the week table: the order of the game.</summary>
public sealed class StoryMenuState
{
    /// <summary>The weeks in id order.</summary>
    public List<WeekData> weekDatas = new();

    /// <summary>Kept with the table; nothing fills it.</summary>
    public List<List<string>> weekData = new();

    /// <summary>Builds the eight weeks of <see cref="WeekTable"/>, ids 0 to 7.</summary>
    public void Init()
    {
        weekDatas.Clear();
        foreach (var week in WeekTable.Weeks)
        {
            var data = new WeekData();
            data.Init(week.Id, week.Label, [.. week.Songs], [.. week.Characters], week.Title);
            weekDatas.Add(data);
        }
    }
}
