namespace Kobrin.Client.Scenes;

/// <summary>
/// Mails to support: the subject names the product and the player's mobile number, so that support finds the
/// account, then the topic and a transaction. A mail with a body carries documents and goes to the KYC mailbox.
/// </summary>
public static class SupportMail
{
    public const string SubjectPrefix = "Kobrin -Support : ";

    public static string Subject(KobrinApp app, string topic, string transactionId = "")
    {
        var subject = SubjectPrefix + app.Data.playersData?.unMaskedMobileNumber;
        if (topic.Length > 0) subject += " | " + topic;
        if (transactionId.Length > 0) subject += " |TransID_" + transactionId;
        return subject;
    }

    public static bool ShareViaEmail(KobrinApp app, string topic, string body, string transactionId = "")
    {
        var address = body.Length > 0 ? app.Options.KycMailbox : app.Data.supportEmailID;
        return app.Options.UrlOpener.OpenMail(address, Subject(app, topic, transactionId), body);
    }
}
