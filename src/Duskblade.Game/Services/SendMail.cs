using Duskblade.Engine.Objects;
using Duskblade.Game.Core;
using Duskblade.Game.Platform;

namespace Duskblade.Game.Services;

/// <summary>The support button: a mail to the support address with the game's name and version as its subject.</summary>
public sealed class SendMail : Component
{
    public string email = BuildSettings.SupportEmail;

    public void SendMailTo() => DesktopOs.Of(World).Links.Open(MailLink(email));

    /// <summary>The mailto: link; blanks in the subject and body are %20, never '+'.</summary>
    public static string MailLink(string address)
    {
        string subject = Escape(GameInfo.ProductName + " " + GameInfo.Version);
        string body = Escape("Message:\n\n");
        return "mailto:" + address + "?subject=" + subject + "&body=" + body;
    }

    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("+", "%20", StringComparison.Ordinal);
}
