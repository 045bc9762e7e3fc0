/*
 * Builds one mail in the constructor, optionally extends it with AddAttachments, and delivers it
 * with Send. A null mMailMessage marks a failed construction; the later calls then return at once
 * and leave LastError with the original reason. Caught exceptions go through Fail, which masks the
 * password before the text is stored or written. Callers learn the outcome from LastError, not
 * from a return value, and should read it after each step, because the next success clears it.
 */
using System.Globalization;
using System.Net;
using System.Net.Mail;
using System.Net.Mime;
using System.Text;

/// <summary>
/// An HTML mail with attachments over SMTP. Every operation catches its failure and writes it to the
/// standard output; <see cref="LastError"/> keeps the last one, so a failed send is not taken for success.
/// </summary>
public class MyEmail
{
    private MailMessage? mMailMessage;
    private SmtpClient? mSmtpClient;
    private int mSenderPort;
    private string mSenderServerHost = "";
    private string mSenderPassword = "";
    private string mSenderUsername = "";
    private bool mEnableSsl;
    private bool mEnablePwdAuthentication;

    /// <summary>Null after a successful operation; else why the last one failed (never with the password).</summary>
    public string? LastError { get; private set; }

    internal MailMessage? Message => mMailMessage;

    public MyEmail(string server, string toMail, string fromMail, string subject, string emailBody, string username,
        string password, string port, bool sslEnable, bool pwdCheckEnable)
    {
        try
        {
            var message = new MailMessage();
            // Blank entries are dropped, so a trailing comma adds no recipient; a malformed
            // address throws and abandons the whole message.
            foreach (var to in toMail.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                message.To.Add(to);
            message.From = new MailAddress(fromMail);
            message.Subject = subject;
            message.Body = emailBody;
            message.IsBodyHtml = true;
            message.BodyEncoding = Encoding.UTF8;
            message.SubjectEncoding = Encoding.UTF8;
            message.Priority = MailPriority.Normal;
            mSenderServerHost = server;
            mSenderUsername = username;
            mSenderPassword = password;
            // Text such as "25a" throws here, before mMailMessage is assigned, so a
            // half-configured mail cannot be sent.
            mSenderPort = int.Parse(port, NumberStyles.Integer, CultureInfo.InvariantCulture);
            mEnableSsl = sslEnable;
            mEnablePwdAuthentication = pwdCheckEnable;
            // Assigned only after the parsing above has succeeded, since the other methods take a
            // non-null message as ready.
            mMailMessage = message;
            LastError = null;
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    /// <summary>Attaches each ";"-separated file with its file times; a missing file stops there, keeping those before it.</summary>
    public void AddAttachments(string attachmentsPath)
    {
        try
        {
            if (mMailMessage == null) return;
            // Empty entries are skipped, but spaces around a path are kept as part of it.
            foreach (var path in attachmentsPath.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!File.Exists(path)) throw new FileNotFoundException("Attachment not found: " + path, path);
                var data = new Attachment(path, MediaTypeNames.Application.Octet);
                var disposition = data.ContentDisposition!;
                disposition.CreationDate = File.GetCreationTime(path);
                disposition.ModificationDate = File.GetLastWriteTime(path);
                disposition.ReadDate = File.GetLastAccessTime(path);
                mMailMessage.Attachments.Add(data);
            }
            // Reached only when the whole list was attached. After a failure the message remains
            // sendable with the files added so far, so check LastError before calling Send.
            LastError = null;
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    public void Send()
    {
        try
        {
            if (mMailMessage == null) return;
            // Thrown inside the try, so the refusal ends up in LastError like other failures, and
            // no client or connection has been created yet.
            if (!mEnableSsl && !MailSettings.AllowPlainConnection)
                throw new InvalidOperationException("SMTP without TLS is refused: the password would travel in the clear.");
            // UseDefaultCredentials is set before Credentials is assigned below, because its
            // setter can clear credentials given earlier.
            mSmtpClient = new SmtpClient(mSenderServerHost, mSenderPort)
            {
                UseDefaultCredentials = false,
                EnableSsl = mEnableSsl,
            };
            var credential = new NetworkCredential(mSenderUsername, mSenderPassword);
            if (mEnablePwdAuthentication)
            {
                var cache = new CredentialCache();
                // The cache yields the credential only for this host, port and NTLM; the other
                // branch ties it to no particular authentication method.
                cache.Add(mSenderServerHost, mSenderPort, "NTLM", credential);
                mSmtpClient.Credentials = cache;
            }
            else
            {
                mSmtpClient.Credentials = credential;
            }
            mSmtpClient.DeliveryMethod = SmtpDeliveryMethod.Network;
            mSmtpClient.Send(mMailMessage);
            LastError = null;
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
        finally
        {
            // The client may still be null when the message was missing or plain sending was
            // refused. Each Send makes its own client, so none is reused.
            mSmtpClient?.Dispose();
            mSmtpClient = null;
        }
    }

    private void Fail(Exception ex)
    {
        var text = ex.ToString();
        // Replace rejects an empty search text, hence the length test. Masking comes before the
        // three outputs below, so they share the masked text.
        if (mSenderPassword.Length > 0) text = text.Replace(mSenderPassword, "***");
        LastError = text;
        Console.Out.WriteLine(text);
        LogHelper.LogError(text);
    }
}
