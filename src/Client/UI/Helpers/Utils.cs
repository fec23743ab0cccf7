using Engine;

namespace Vosk;

/// <summary>Small platform helpers of the in-house framework.</summary>
public static class Utils
{
    /// <summary>The mail link "mailto:ADDRESS?subject=SUBJECT&amp;body=BODY", subject and body escaped.</summary>
    public static string MailLink(string address, string subject, string body) =>
        "mailto:" + address.Trim() + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>Opens a mail to <paramref name="address"/> in the mail program; <paramref name="answered"/>
    /// (when given) hears on the frame thread whether a program took it.</summary>
    public static void SendEmail(string address, string subject, string body, Action<bool>? answered = null) =>
        Platform.OpenURL(MailLink(address, subject, body), answered ?? (_ => { }));
}
