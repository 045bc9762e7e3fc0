/// <summary>
/// Deployment settings of the mail sender. By default a password is only ever sent over TLS; the setting
/// "VELMAR_SMTP_ALLOW_PLAIN" = 1 (or this property) allows a plain connection to a server that has none.
/// </summary>
public static class MailSettings
{
    private static bool? _allowPlain;

    public static bool AllowPlainConnection
    {
        get => _allowPlain ??= Environment.GetEnvironmentVariable("VELMAR_SMTP_ALLOW_PLAIN") == "1";
        set => _allowPlain = value;
    }

    internal static void Reset() => _allowPlain = null;
}
