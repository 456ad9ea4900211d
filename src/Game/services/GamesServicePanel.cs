using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>The games service's screen in the game: a title, its rows, and a close button.</summary>
public class GamesServicePanel : Behaviour
{
    public Text title;
    public Text rows;

    public void Fill(string heading, string lines)
    {
        if (title != null) title.text = heading;
        if (rows != null) rows.text = lines;
    }

    public void Close() => Destroy(gameObject);
}
