using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;

namespace Beatrova.Game.Scenes;

/// <summary>The presentation records of all eleven opponents, as the template registry holds them.</summary>
public static class OpponentRecords
{
    /// <summary>One record per opponent key: its character template is named after the key, its pictures after the art's names.</summary>
    public static List<BossData> Build(Func<string, Sprite?> sprite)
    {
        var records = new List<BossData>(WeekTable.AllOpponentKeys.Length);
        foreach (var key in WeekTable.AllOpponentKeys)
        {
            records.Add(new BossData
            {
                name = key,
                bossPrefabName = key,
                background = sprite("Stage_" + key),
                bossAvatar = sprite("Avatar_" + key),
                bossIcon = sprite("Icon_" + key),
            });
        }

        return records;
    }
}
