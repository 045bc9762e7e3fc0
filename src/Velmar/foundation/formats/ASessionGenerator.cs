using System.Globalization;

/// <summary>
/// Session tokens: MD5 of a few values and the salt <see cref="session_auth_key"/>. A client that holds
/// the salt can make any token, so a check here proves nothing to the server; the server checks its own.
/// </summary>
public static class ASessionGenerator
{
    /// <summary>The salt shared with whoever checks the tokens (setting <see cref="SecretSettings.SessionAuthKey"/>).</summary>
    public static string session_auth_key => SecretSettings.SessionAuthKey;

    public static string generate(int intArg, string strArg, int iSessionArg) =>
        MD5String.Hash32(Text(intArg) + strArg + Text(iSessionArg) + Salt());

    /// <summary>A token without a session argument.</summary>
    public static string generate_still_session(int intArg, string strArg) =>
        MD5String.Hash32(Text(intArg) + strArg + Salt());

    /// <summary>
    /// True when <paramref name="session"/> is the token of <paramref name="iSessionArg"/> or, with
    /// <paramref name="argLimit"/> above 0, of up to argLimit earlier arguments (wrapped at
    /// <paramref name="limitRange"/>) or later ones (not wrapped).
    /// </summary>
    public static bool check_session(string session, int intArg, string strArg, int iSessionArg, int argLimit = 0, int limitRange = 60)
    {
        if (argLimit == 0) return session == generate(intArg, strArg, iSessionArg);
        for (var i = 0; i <= argLimit; i++)
        {
            var candidate = limitRange switch
            {
                0 => iSessionArg - i,
                -1 => 0,
                _ => (iSessionArg + limitRange - i) % limitRange,
            };
            if (session == generate(intArg, strArg, candidate)) return true;
        }
        for (var j = 1; j <= argLimit; j++)
            if (session == generate(intArg, strArg, iSessionArg + j)) return true;
        return false;
    }

    private static string Salt() => SecretSettings.Require(session_auth_key, nameof(SecretSettings.SessionAuthKey));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
