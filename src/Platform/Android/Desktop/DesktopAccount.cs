namespace Platform.Android.Desktop;

/// <summary>
/// The account the desktop's SDK stand-ins log in with. Its token is made fresh for each process and is
/// only ever handed to the game, never written anywhere.
/// </summary>
public static class DesktopAccount
{
    public static string UserId { get; set; } = "10001";

    public static string UserName { get; set; } = "桌面玩家";

    public static string Channel { get; set; } = "desktop";

    /// <summary>Why the desktop refuses every payment; the game shows it as the reply's "message".</summary>
    public const string PaymentRefused = "桌面版不支持支付";

    internal static readonly string Token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
}
