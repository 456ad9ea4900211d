using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>A short message on screen; its object goes away 3 seconds after it is shown.</summary>
public class ToastText : Behaviour
{
    public string content;
    public Text textContent;

    public const float Seconds = 3f;

    public void ShowContent()
    {
        if (textContent != null) textContent.text = content;
        Destroy(gameObject, Seconds);
    }
}
