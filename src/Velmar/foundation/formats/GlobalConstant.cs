/// <summary>
/// The cloud object-storage account, offered to the script module by name. Nothing in the host reads
/// these; they come from <see cref="SecretSettings"/> and are empty unless a deployment sets them.
/// </summary>
public static class GlobalConstant
{
    public static string TencentUrl => SecretSettings.TencentUrl;
    public static string TencentCDNUrl => SecretSettings.TencentCDNUrl;
    public static string TencentSecretId => SecretSettings.TencentSecretId;
    public static string TencentSecretKey => SecretSettings.TencentSecretKey;
    public static string TencentBucketId => SecretSettings.TencentBucketId;
}
