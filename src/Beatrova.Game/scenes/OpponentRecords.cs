using Beatrova.Game.Runtime;
using Beatrova.Game.SongData;
using Beatrova.Platform.Graphics;

namespace Beatrova.Game.Scenes;

/// <summary>
/// The presentation records of all eleven opponents, as the template registry holds them, and the
/// companion's (her portrait stands on the tutorial's card; she has no stage of her own).
/// </summary>
public static class OpponentRecords
{
    /// <summary>One record per opponent key: its character template is named after the key, its pictures after the art's names.</summary>
    public static List<BossData> Build(Func<string, Sprite?> sprite)
    {
        var records = new List<BossData>(WeekTable.AllOpponentKeys.Length + 1);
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

        records.Add(new BossData
        {
            name = WeekTable.CompanionKey,
            bossPrefabName = WeekTable.CompanionKey,
            bossAvatar = sprite("Avatar_" + WeekTable.CompanionKey),
            bossIcon = sprite("Icon_" + WeekTable.CompanionKey),
        });

        return records;
    }
}
