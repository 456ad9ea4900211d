using System.Collections;
using System.Net;
using GirderHero.Platform;

namespace GirderHero.Game;

/// <summary>
/// Share, rate and feedback. Sharing hands the text to the system (on the desktop: the clipboard) and says so
/// in a toast; rating opens the game's store page; feedback opens a mail to the maker with the device's details.
/// The addresses come from the settings ("storePage", "feedback", "moreGames").
/// </summary>
public class ShareAndRate : Behaviour
{
    public string subject = Application.productName + ". This game is good!";
    public string body = "https://girderhero.example/";
    public string appID = Application.identifier;

    public const string FeedbackAddress = "feedback";
    public const string SharedMessage = "Copied to the clipboard: paste it to share", NoShareMessage = "Sharing is not available here";

    private readonly WaitForEndOfFrame endOfFrame = new();

    /// <summary>The game's store page, asked for this game by its store identifier.</summary>
    public void RateUs()
    {
        string page = ProjectSettings.Address(GameManager.StorePageAddress);
        if (page == null)
        {
            Debug.LogWarning($"Rating: the settings hold no address \"{GameManager.StorePageAddress}\"");
            return;
        }
        var url = new UriBuilder(page);
        string id = "id=" + Uri.EscapeDataString(appID ?? "");
        url.Query = string.IsNullOrEmpty(url.Query) || url.Query == "?" ? id : url.Query.TrimStart('?') + "&" + id;
        Application.OpenURL(url.Uri.AbsoluteUri);
    }

    public IEnumerator ShareAndroidText()
    {
        yield return endOfFrame;
        bool shared = Application.ShareText(subject, body, "Share Via");
        var facade = PluginService.INSTANCE;
        if (facade != null) facade.ShowToastIOSAndAndroid(shared ? SharedMessage : NoShareMessage);
    }

    /// <summary>A new mail to the maker's feedback address, with the device model and system under the message.</summary>
    public void FeedBack()
    {
        string address = ProjectSettings.Address(FeedbackAddress);
        if (address == null || !address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            Debug.LogWarning($"Feedback: the settings hold no mailto address \"{FeedbackAddress}\"");
            return;
        }
        Application.OpenURL(FeedbackMail(address.Substring("mailto:".Length), Application.productName, SystemInfo.deviceModel, SystemInfo.operatingSystem));
    }

    /// <summary>The feedback mail's address: subject and body escaped for an address, each "+" then written "%20".</summary>
    public static string FeedbackMail(string to, string title, string model, string os)
    {
        string subjectLine = Escape("FEEDBACK/SUGGESTION (" + title + ")");
        string text = Escape("Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nModel: " + model +
                             "\n\nOS: " + os + "\n\n________");
        return "mailto:" + to + "?subject=" + subjectLine + "&body=" + text;
    }

    // form escaping writes a space as "+" (and a "+" as "%2B"); mail programs want "%20"
    private static string Escape(string s) => WebUtility.UrlEncode(s).Replace("+", "%20");
}
