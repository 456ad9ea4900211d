using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// The fewest deaths of a completed free-mode game. "SmallestDead" above 0 is the record; 0 there means no
/// record unless "SmallestDeadSet" is 1, which marks a record of 0 deaths (a flawless game must be a record
/// that no later game can beat with more deaths).
/// </summary>
public static class SmallestDead
{
    public static bool TryRead(out int record)
    {
        record = PlayerPrefs.GetInt(StaticStrings.SMALLESTDEAD, 0);
        if (record < 0) record = 0;
        return record > 0 || PlayerPrefs.GetInt(StaticStrings.SMALLESTDEADSET, 0) == 1;
    }

    public static void Store(int deaths)
    {
        PlayerPrefs.SetInt(StaticStrings.SMALLESTDEAD, Math.Max(0, deaths));
        PlayerPrefs.SetInt(StaticStrings.SMALLESTDEADSET, 1);
    }
}
