using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>Web pages the build's settings name ("addresses" in settings.json), opened in the system's browser.</summary>
public static class WebPage
{
    /// <summary>
    /// Opens the page written under <paramref name="name"/>; only an http or https address is opened, anything
    /// else is refused with a warning that starts with <paramref name="what"/>. False when nothing was opened.
    /// </summary>
    public static bool Open(string name, string what)
    {
        string address = ProjectSettings.Address(name);
        if (address == null || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Debug.LogWarning($"{what} is not opened: the settings hold no http or https address under \"{name}\"");
            return false;
        }
        Application.OpenURL(address);
        return true;
    }
}
