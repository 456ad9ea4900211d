using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// A ten-score table: ten results, highest first, 0 for an empty rank, stored as ten integer keys (the
/// best-score key of the mode or level scene, "_", the rank 0..9) that are always written together.
/// </summary>
public static class HighScoreTable
{
    public const int Size = 10;
    /// <summary>What a row shows for an empty rank.</summary>
    public const string EmptyRow = "...";

    /// <summary>Reads the ten ranks kept under a best-score key; a missing rank reads as 0.</summary>
    public static void Read(string bestScoreKey, int[] table)
    {
        for (int r = 0; r < Size; r++) table[r] = PlayerPrefs.GetInt(StaticStrings.RankKey(bestScoreKey, r), 0);
        SortDescending(table);
    }

    /// <summary>Writes all ten ranks, whether or not anything changed.</summary>
    public static void Store(string bestScoreKey, int[] table)
    {
        for (int r = 0; r < Size; r++) PlayerPrefs.SetInt(StaticStrings.RankKey(bestScoreKey, r), table[r]);
    }

    /// <summary>
    /// Enters a result: it takes the lowest rank's place only when it is strictly greater than that entry.
    /// Returns whether the table changed.
    /// </summary>
    public static bool Enter(int[] table, int result)
    {
        if (!(table[Size - 1] < result)) return false;
        table[Size - 1] = result;
        SortDescending(table);
        return true;
    }

    /// <summary>
    /// Enters a best score read at level start as a result of its own, unless the table holds it already;
    /// no stored result leaves the table for it. (A best reached in a game that timed out or was completed
    /// never went through a game over, so the table may not know it yet.)
    /// </summary>
    public static bool EnterBest(int[] table, int best)
    {
        if (best <= 0 || Array.IndexOf(table, best) >= 0) return false;
        return Enter(table, best);
    }

    /// <summary>
    /// Shows a table in the UI texts of the children named "1" to "10" of <paramref name="rows"/>: the score in
    /// decimal, or "..." for an empty rank. Rows that are missing are skipped.
    /// </summary>
    public static void Show(Transform rows, int[] table)
    {
        if (rows == null || table == null) return;
        for (int r = 0; r < Size; r++)
        {
            var row = rows.Find(RowNames[r]);
            var text = row != null ? row.GetComponent<Text>() : null;
            if (text == null) continue;
            int v = r < table.Length ? table[r] : 0;
            text.text = v == 0 ? EmptyRow : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static readonly string[] RowNames = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10" };

    // insertion sort, highest first: equal entries keep their order
    private static void SortDescending(int[] table)
    {
        for (int i = 1; i < table.Length; i++)
        {
            int v = table[i], j = i - 1;
            while (j >= 0 && table[j] < v)
            {
                table[j + 1] = table[j];
                j--;
            }
            table[j + 1] = v;
        }
    }
}
